namespace Gloamery.Platform.Ads;

/// <summary>How the social network SDK is started.</summary>
public sealed record SocialInitOptions(
    string AppId,
    string? ClientToken,
    bool Cookie,
    bool Logging,
    bool Status,
    bool Xfbml,
    bool FrictionlessRequests,
    string Locale);
