namespace Maltrove.Firebase;

/// <summary>
/// The crash-report service: custom keys, log lines, the user id and errors for the crash-report
/// library on the device side, whose collection follows the user's analytics consent.
/// </summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IFirebaseCrashlyticsService : ICoreService
{
    void SetCustomKey(string key, string value);

    void SetCustomKey(string key, int value);

    void SetCustomKey(string key, float value);

    void SetCustomKey(string key, bool value);

    void LogMessage(string message);

    void SetUserId(string identifier);

    void LogException(Exception ex);

    void SetCrashlyticsCollectionEnabled(bool enabled);
}
