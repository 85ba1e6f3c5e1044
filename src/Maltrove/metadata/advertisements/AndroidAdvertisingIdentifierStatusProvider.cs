/*
 * Asks the device library for the advertising identifier: it puts a listener on the Java singleton
 * before starting the lookup, and the answer comes back through OnStatusReceived.
 */
using Gloamery.Platform.Java;

namespace Maltrove.Advertisements;

/// <summary>Reads the advertising identifier through the publisher's device library.</summary>
public class AndroidAdvertisingIdentifierStatusProvider : AdvertisingIdentifierStatusProvider
{
    public const string JavaClassName = "com.maltrove.advertisements.NativeAdvertisements";

    protected override void RequestAdvertisingIdentifierStatus()
    {
        // Captured here so that a late answer stays tied to the request that asked for it.
        var request = CurrentRequest;
        var listener = new AndroidAdvertisementsNativeProxy(status => OnStatusReceived(request, status));
        using var library = new JavaClass(JavaClassName);
        using var instance = library.CallStatic<JavaObject>("getInstance")
            ?? throw new JavaException($"{JavaClassName}.getInstance answered nothing.");
        instance.Call("setEngineProxyListener", listener);
        instance.Call("determineAdvertisingInfo");
    }
}
