namespace Maltrove.Firebase;

/// <summary>
/// The remote-configuration service: the last set of key-value settings the publisher's back end
/// delivered. Every fetch ends in exactly one of the two loading events, raised on the main thread.
/// </summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IFirebaseRemoteConfigService : ICoreService
{
    /// <summary>The device side finished its initialisation; fetches can be answered.</summary>
    event Action? FirebaseRemoteConfigInitializedSuccessful;

    /// <summary>A fetch succeeded; carries <see cref="RemoteConfig"/> itself (possibly empty).</summary>
    event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    /// <summary>A fetch failed; the values of the previous fetch stay.</summary>
    event Action? RemoteConfigLoadingFailed;

    bool IsRemoteConfigInitialized { get; }

    /// <summary>True exactly when <see cref="RemoteConfig"/> holds at least one entry.</summary>
    bool IsRemoteConfigLoaded { get; }

    /// <summary>The values of the last successful fetch, replaced in full by each one.</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    /// <summary>Asks the device side to fetch; the answer comes later as one of the loading events.</summary>
    void FetchRemoteConfig();
}
