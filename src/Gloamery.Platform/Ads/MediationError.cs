namespace Gloamery.Platform.Ads;

/// <summary>Why the mediation SDK could not load or show an ad.</summary>
/// <param name="Code">The SDK's error code (negative for network and display problems).</param>
/// <param name="Message">A text for logs.</param>
public sealed record MediationError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NoNetwork = -1009;
    public const int DisplayFailed = -23;
    public const int NotReady = -24;
}
