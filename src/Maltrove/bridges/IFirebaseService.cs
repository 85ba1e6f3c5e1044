namespace Maltrove.Firebase;

/// <summary>
/// The analytics service: sends events, the user id and user properties to the analytics library on
/// the device side and keeps its data collection in line with the user's analytics consent.
/// </summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IFirebaseService : ICoreService
{
    /// <summary>The installation's analytics instance id; empty until the device side has answered.</summary>
    string AppInstanceId { get; set; }

    void LogEvent(string eventName);

    /// <summary>
    /// Sends an event with parameters. Values that are booleans, 32- or 64-bit integers, singles,
    /// doubles or texts are sent; any other value (a list, nothing) is left out.
    /// </summary>
    void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters);

    /// <summary>
    /// Sends the event the first time it is asked for on this installation, never again. It counts as
    /// sent once it is delivered (see <see cref="WhenDelivered"/>): an event held behind undecided
    /// consent when the process ends is sent again on the next start.
    /// </summary>
    void LogEventOnce(string eventName);

    /// <summary>
    /// Runs <paramref name="delivered"/> once the events sent so far are delivered: at once while the
    /// library collects, when collection is switched on while it is undecided, never when it is
    /// switched off first (the library drops what it held) or the service stops.
    /// </summary>
    void WhenDelivered(Action delivered);

    void SetConsent(bool hasConsent);

    void SetUserId(string userID);

    void SetUserPropertyString(string name, string propertyString);
}
