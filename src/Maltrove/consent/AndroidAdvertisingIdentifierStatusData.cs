using Gloamery.Engine.Storage;
using Gloamery.Platform.Java;
using Maltrove.Advertisements.Configuration;
using Maltrove.Privacy.Data;
using Maltrove.Utility;

namespace Maltrove.Privacy;

/// <summary>
/// The advertising-identifier consent as the device's limit-ad-tracking switch gives it: on means
/// Denied, off means Granted, kept under "consent_status_AdvertisingIdentifier" in the saved settings.
/// Every request asks the device library with a new listener; a wait for the answer gives up after
/// the configured real-time limit (<see cref="AdvertisementsConfigNode.advertisingIdentifierAnswerTimeLimit"/>),
/// logs a warning and completes with the status left as it was; that request's late answer is dropped.
/// Main thread.
/// </summary>
public class AndroidAdvertisingIdentifierStatusData : IAdvertisingIdentifierStatusData
{
    public const string JavaClassName = "com.maltrove.advertisements.NativeAdvertisements";
    public const string ConsentStatusKey = "consent_status_AdvertisingIdentifier";

    private TaskCompletionSource? initTaskCompletionSource;
    private bool isInitializing;
    private Action<ConsentStatus>? consentStatusChanged;
    private AdvertisingIdentifierJavaListener? waitListener;
    private IDisposable? waitLimit;
    private bool requestFailureLogged;

    public event Action<ConsentStatus>? ConsentStatusChanged
    {
        add => LockFreeDelegate.Add(ref consentStatusChanged, value);
        remove => LockFreeDelegate.Remove(ref consentStatusChanged, value);
    }

    /// <summary>The saved-settings key of the status.</summary>
    public static string Key => ConsentStatusKey;

    /// <summary>Whether the device has answered at some time (the key exists).</summary>
    public static bool IsStatusCached => SavedSettings.HasKey(ConsentStatusKey);

    /// <summary>The stored status (Unknown when nothing is stored).</summary>
    public static ConsentStatus CachedStatus
    {
        get => (ConsentStatus)SavedSettings.GetInt(ConsentStatusKey, (int)ConsentStatus.Unknown);
        set => SavedSettings.SetInt(ConsentStatusKey, (int)value);
    }

    /// <summary>
    /// Asks the device when no wait is pending; every caller meanwhile shares the pending wait. It
    /// completes on the first answer, or when the time limit gives up.
    /// </summary>
    public Task WaitForInitialization()
    {
        if (isInitializing && initTaskCompletionSource is { } pending)
        {
            return pending.Task;
        }

        isInitializing = true;
        var wait = initTaskCompletionSource = new TaskCompletionSource();
        var listener = Request();
        if (listener is null)
        {
            EndWait();
            return wait.Task;
        }

        waitListener = listener;
        var limit = AdvertisementsConfigNode.ReadAnswerTimeLimit();
        waitLimit = UnscaledTimeLimit.Start(limit, () => GiveUp(listener, limit));
        return wait.Task;
    }

    /// <summary>The stored status; without one, asks the device and answers Unknown for now.</summary>
    public ConsentStatus GetConsentStatus()
    {
        if (IsStatusCached)
        {
            return CachedStatus;
        }

        Request();
        return ConsentStatus.Unknown;
    }

    /// <summary>The device decides this status: nothing changes.</summary>
    public void SetConsentStatus(ConsentStatus consentStatus) =>
        Log.Warning("You can't set advertising identifier consent status on Android. This action will have no effect!");

    // One request to the device library with a new listener; nothing when the library is missing or fails.
    private AdvertisingIdentifierJavaListener? Request()
    {
        var listener = new AdvertisingIdentifierJavaListener(OnAnswer);
        try
        {
            using var library = new JavaClass(JavaClassName);
            using var instance = library.CallStatic<JavaObject>("getInstance")
                ?? throw new JavaException($"{JavaClassName}.getInstance answered nothing.");
            instance.Call("setEngineProxyListener", listener);
            instance.Call("determineAdvertisingInfo");
            return listener;
        }
        catch (JavaException e)
        {
            // Said once: every status read would otherwise repeat it.
            if (requestFailureLogged)
            {
                return null;
            }

            requestFailureLogged = true;
            Log.ErrorFormat("{0} {1} could not ask the device for the advertising identifier status: {2}", nameof(AndroidAdvertisingIdentifierStatusData), "Request", e.Message);
            return null;
        }
    }

    private void OnAnswer(AdvertisingIdentifierJavaListener listener, bool isLimitTrackingEnabled)
    {
        if (listener.IsExpired)
        {
            Log.WarningFormat("{0} dropped an advertising identifier answer that came after its wait had given up.", nameof(AndroidAdvertisingIdentifierStatusData));
            return;
        }

        var status = isLimitTrackingEnabled ? ConsentStatus.Denied : ConsentStatus.Granted;
        if (status != CachedStatus)
        {
            CachedStatus = status;
            SubscriberCalls.Raise(Volatile.Read(ref consentStatusChanged), status, "AndroidAdvertisingIdentifierStatusData.ConsentStatusChanged");
        }

        if (isInitializing)
        {
            EndWait();
        }
    }

    private void GiveUp(AdvertisingIdentifierJavaListener listener, float limit)
    {
        if (!ReferenceEquals(listener, waitListener) || !isInitializing)
        {
            return;
        }

        listener.IsExpired = true;
        Log.WarningFormat("{0} got no advertising identifier answer from the device within {1} s; the consent status stays {2}.", nameof(AndroidAdvertisingIdentifierStatusData), limit, CachedStatus);
        EndWait();
    }

    private void EndWait()
    {
        waitLimit?.Dispose();
        waitLimit = null;
        waitListener = null;
        isInitializing = false;
        var wait = initTaskCompletionSource;
        initTaskCompletionSource = null;
        wait?.TrySetResult();
    }
}
