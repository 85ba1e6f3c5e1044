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

    /// <summary>Sends the event the first time it is asked for on this installation, never again.</summary>
    void LogEventOnce(string eventName);

    void SetConsent(bool hasConsent);

    void SetUserId(string userID);

    void SetUserPropertyString(string name, string propertyString);
}
