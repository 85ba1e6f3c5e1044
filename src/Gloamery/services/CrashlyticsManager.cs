using Gloamery.Engine;
using Maltrove;
using Maltrove.Firebase;

namespace Tarnwey;

/// <summary>
/// Forwards every exception the engine logs to the crash-report service: its message with its stack
/// trace, so a report says what failed as well as where. Other log messages are not forwarded. The
/// engine log can be written from any thread, so the forwarding is too: the service is taken when
/// this service starts and the message goes out on the thread that logged it (the crash-report bridge
/// is made for that). A service of the framework's container, started after the crash-report service.
/// </summary>
[InitializeAfterServices(typeof(IFirebaseCrashlyticsService))]
public sealed class CrashlyticsManager : CoreService
{
    [ThreadStatic]
    private static bool forwarding;

    private volatile IFirebaseCrashlyticsService? crashes;

    /// <summary>The text a logged exception is reported with.</summary>
    public static string ReportText(string message, string stackTrace) =>
        stackTrace.Length == 0 ? message : message + "\n" + stackTrace;

    protected override void Initialize()
    {
        crashes = global::Core.GetService<IFirebaseCrashlyticsService>();
        EngineLog.MessageReceived += OnMessageReceived;
    }

    protected override void Deinitialize()
    {
        EngineLog.MessageReceived -= OnMessageReceived;
        crashes = null;
    }

    private void OnMessageReceived(string message, string stackTrace, LogMessageType type)
    {
        // A failure inside the report itself is logged too; it must not be reported again (and again).
        if (type != LogMessageType.Exception || forwarding || crashes is not { } service)
        {
            return;
        }

        forwarding = true;
        try
        {
            service.LogMessage(ReportText(message, stackTrace));
        }
        finally
        {
            forwarding = false;
        }
    }
}
