using Gloamery.Platform.Java;

namespace Maltrove.Firebase.Android;

/// <summary>
/// The device-side listener of the analytics library. Its one answer may come on any thread and only
/// stores the instance id on the analytics service the container holds.
/// </summary>
public sealed class AndroidFirebaseNativeProxy : JavaListener
{
    public const string JavaInterfaceName = "com.velmora.sdk.firebase.core.EngineProxyListener";

    public AndroidFirebaseNativeProxy()
        : base(JavaInterfaceName)
    {
    }

    public void AppInstanceIdReceived(string appInstanceId)
    {
        if (Core.GetService<IFirebaseService>() is { } service)
        {
            service.AppInstanceId = appInstanceId ?? string.Empty;
        }
    }
}
