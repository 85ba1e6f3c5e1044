namespace Gloamery.Platform.Ads;

/// <summary>
/// The social network's SDK: a start with a completion, the data-processing options and the
/// advertiser-tracking flag it is given, and purchase logging. Main thread only; the completion
/// runs on a later frame.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    void Init(SocialInitOptions options, Action onInitComplete);

    /// <summary>Limited data use options; an empty list means none apply.</summary>
    void SetDataProcessingOptions(IReadOnlyList<string> options);

    void SetAdvertiserTrackingEnabled(bool enabled);

    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?> parameters);
}
