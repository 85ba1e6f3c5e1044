using Gloamery.Platform.Java;
using Maltrove.Utility;

namespace Maltrove.Firebase.Android;

/// <summary>
/// The device-side listener of the remote-configuration library. Its answers may arrive on any
/// thread; each is handed to the main thread before it reaches the service.
/// </summary>
public sealed class AndroidFirebaseRemoteConfigNativeProxy : JavaListener
{
    public const string JavaInterfaceName = "com.velmora.sdk.firebaseremoteconfig.EngineProxyListener";

    public AndroidFirebaseRemoteConfigNativeProxy()
        : base(JavaInterfaceName)
    {
    }

    /// <summary>The service the answers go to; none once it has stopped.</summary>
    public AndroidFirebaseRemoteConfigService? Service { get; set; }

    public void OnInitializeSucceeded() => ThreadUtility.ExecuteOnMainThread(() => Service?.OnFirebaseRemoteConfigInitializedSuccessful());

    public void OnFetchSucceeded() => ThreadUtility.ExecuteOnMainThread(() => Service?.OnFetchSucceeded());

    public void OnFetchFailed() => ThreadUtility.ExecuteOnMainThread(() => Service?.OnFirebaseRemoteConfigFetchFailed());
}
