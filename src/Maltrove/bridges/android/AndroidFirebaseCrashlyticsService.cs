using Gloamery.Platform.Java;

namespace Maltrove.Firebase.Android;

/// <summary>
/// The crash-report bridge to the publisher's device-side library: each operation is one static call
/// on the library's class, on the caller's thread. Collection follows the Analytics consent, at start
/// and at every later change. Calls made before the service started have nowhere to go: they are
/// dropped, with one warning.
/// </summary>
[RequiredServices(typeof(IFirebaseService))]
public class AndroidFirebaseCrashlyticsService : CoreService, IFirebaseCrashlyticsService
{
    public const string FirebaseCrashlyticsJavaClass = "com.velmora.sdk.firebase.FCrashlytics";

    private JavaClass? javaClass;
    private AnalyticsConsentFollower? consent;
    private int warnedNotStarted;

    public void SetCustomKey(string key, string value) => Send("setCustomKey", key, value);

    public void SetCustomKey(string key, int value) => Send("setCustomKey", key, value);

    public void SetCustomKey(string key, float value) => Send("setCustomKey", key, value);

    public void SetCustomKey(string key, bool value) => Send("setCustomKey", key, value);

    public void LogMessage(string message) => Send("logMessage", message);

    public void SetUserId(string identifier) => Send("setUserId", identifier);

    /// <summary>Hands the error over as it is; the library keeps its type, message and stack trace.</summary>
    public void LogException(Exception ex) => Send("logException", ex);

    public void SetCrashlyticsCollectionEnabled(bool enabled) => Send("setCrashlyticsCollectionEnabled", enabled);

    protected override void Initialize()
    {
        javaClass = new JavaClass(FirebaseCrashlyticsJavaClass);
        warnedNotStarted = 0;
        consent = AnalyticsConsentFollower.Start(GetType().Name, SetCrashlyticsCollectionEnabled);
    }

    protected override void Deinitialize()
    {
        consent?.Dispose();
        consent = null;
        javaClass?.Dispose();
        javaClass = null;
    }

    private void Send(string method, params object?[] args)
    {
        var target = javaClass;
        if (target is null)
        {
            if (Interlocked.Exchange(ref warnedNotStarted, 1) == 0)
            {
                Log.WarningFormat("{0}: '{1}' was called before the service started; such calls are dropped.", GetType().Name, method);
            }

            return;
        }

        try
        {
            target.CallStatic(method, args);
        }
        catch (JavaException e)
        {
            Log.ErrorFormat("{0}: '{1}' failed on the device side: {2}", GetType().Name, method, e.Message);
        }
    }
}
