using Gloamery.Engine.Storage;
using Gloamery.Platform.Java;
using Maltrove.Privacy;

namespace Maltrove.Firebase.Android;

/// <summary>
/// The analytics bridge to the publisher's device-side library: every call is one static call on the
/// library's class, on the caller's thread. The library's data collection follows the Analytics
/// consent, at start and at every later change.
/// </summary>
[RequiredServices(typeof(IConsentService))]
public class AndroidFirebaseService : CoreService, IFirebaseService
{
    public const string FirebaseAnalyticsJavaClass = "com.velmora.sdk.firebase.core.Analytics";

    private JavaClass? javaClass;
    private AnalyticsConsentFollower? consent;
    private volatile string appInstanceId = string.Empty;
    private int warnedNotStarted;

    // The library holds what it is given while collection is undecided and drops it when collection
    // is switched off, so an event counts as delivered only once collection is on.
    private readonly object deliveryGate = new();
    private readonly List<Action> awaitingCollection = [];
    private readonly HashSet<string> onceInFlight = new(StringComparer.Ordinal);
    private bool? collecting;

    public string AppInstanceId
    {
        get => appInstanceId;
        set => appInstanceId = value ?? string.Empty;
    }

    /// <summary>The saved setting that records a <see cref="LogEventOnce"/> event as sent.</summary>
    public static string TrackedKey(string eventName) => "event_" + eventName + "_tracked";

    public void LogEvent(string eventName) => Send("logEvent", eventName);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (parameters is null)
        {
            LogEvent(eventName);
            return;
        }

        if (!IsReady("logEvent"))
        {
            return;
        }

        try
        {
            using var bundle = new JavaObject("android.os.Bundle");
            foreach (var (key, value) in parameters)
            {
                Put(bundle, key, value);
            }

            Send("logEvent", eventName, bundle);
        }
        catch (JavaException e)
        {
            Log.ErrorFormat("{0}: the parameters of '{1}' could not be packed ({2}); the event is not sent.", GetType().Name, eventName, e.Message);
        }
    }

    public void LogEventOnce(string eventName)
    {
        var key = TrackedKey(eventName);
        lock (deliveryGate)
        {
            if (SavedSettings.GetInt(key, 0) != 0 || !onceInFlight.Add(eventName))
            {
                return;
            }
        }

        if (!Send("logEvent", eventName))
        {
            lock (deliveryGate)
            {
                onceInFlight.Remove(eventName);
            }

            return;
        }

        // The mark follows delivery: an event held behind undecided consent dies with the process.
        WhenDelivered(() => SavedSettings.SetInt(key, 1));
    }

    public void WhenDelivered(Action delivered)
    {
        lock (deliveryGate)
        {
            if (collecting != true)
            {
                // Switched off, the library has dropped what it had: nothing is ever delivered.
                if (collecting is null)
                {
                    awaitingCollection.Add(delivered);
                }

                return;
            }
        }

        delivered();
    }

    public void SetConsent(bool hasConsent)
    {
        if (!Send("setConsent", hasConsent))
        {
            return;
        }

        List<Action> delivered;
        lock (deliveryGate)
        {
            collecting = hasConsent;
            delivered = hasConsent ? [.. awaitingCollection] : [];
            awaitingCollection.Clear();
            if (!hasConsent)
            {
                // Dropped by the library: a later ask in this run may send them again.
                onceInFlight.Clear();
            }
        }

        foreach (var action in delivered)
        {
            action();
        }
    }

    public void SetUserId(string userID) => Send("setUserId", userID);

    public void SetUserPropertyString(string name, string propertyString) => Send("setUserProperty", name, propertyString);

    protected override void Initialize()
    {
        javaClass = new JavaClass(FirebaseAnalyticsJavaClass);
        using (var instance = javaClass.CallStatic<JavaObject>("getInstance")
            ?? throw new JavaException($"{FirebaseAnalyticsJavaClass}.getInstance answered nothing."))
        {
            instance.Call("setEngineProxyListener", new AndroidFirebaseNativeProxy());
            instance.Call("getAppInstanceId");
        }

        warnedNotStarted = 0;
        consent = AnalyticsConsentFollower.Start(GetType().Name, SetConsent);
    }

    protected override void Deinitialize()
    {
        consent?.Dispose();
        consent = null;
        lock (deliveryGate)
        {
            awaitingCollection.Clear();
            onceInFlight.Clear();
            collecting = null;
        }

        javaClass?.Dispose();
        javaClass = null;
    }

    private static void Put(JavaObject bundle, string key, object? value)
    {
        // Lists, records and missing values have no bundle form; they are left out.
        var setter = value switch
        {
            bool => "putBoolean",
            int => "putInt",
            long => "putLong",
            float => "putFloat",
            double => "putDouble",
            string => "putString",
            _ => null,
        };
        if (setter is not null)
        {
            bundle.Call(setter, key, value);
        }
    }

    private bool IsReady(string method)
    {
        if (javaClass is not null)
        {
            return true;
        }

        if (Interlocked.Exchange(ref warnedNotStarted, 1) == 0)
        {
            Log.WarningFormat("{0}: '{1}' was called before the service started; such calls are dropped.", GetType().Name, method);
        }

        return false;
    }

    private bool Send(string method, params object?[] args)
    {
        if (!IsReady(method))
        {
            return false;
        }

        try
        {
            javaClass!.CallStatic(method, args);
            return true;
        }
        catch (JavaException e)
        {
            Log.ErrorFormat("{0}: '{1}' failed on the device side: {2}", GetType().Name, method, e.Message);
            return false;
        }
    }
}
