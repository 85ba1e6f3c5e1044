/*
 * Turns static Java calls, matched by name and argument shape, into journal entries. CallStatic
 * builds a JsonObject for each reporting call and hands it to Record, which appends it only if the
 * collecting flag is set. Calls made before collection is enabled are dropped, not queued, so
 * enabling it must come first.
 */
using System.Text.Json.Nodes;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The crash-report library on the desktop: custom keys, log lines, the user id and exceptions become
/// JSON lines in "journals/crash-reports.jsonl", only while collection is on (off until enabled).
/// </summary>
public sealed class DesktopCrashReports : JavaClassImplementation
{
    public const string JavaClassName = "com.velmora.sdk.firebase.FCrashlytics";

    private readonly object gate = new();
    private bool collecting;

    public DesktopCrashReports(StandInContext context)
        : base(JavaClassName)
    {
        Journal = context.Journal("crash-reports.jsonl");
    }

    public JsonLinesJournal Journal { get; }

    public bool IsCollecting
    {
        get
        {
            lock (gate)
            {
                return collecting;
            }
        }
    }

    public override object? CallStatic(string methodName, object?[] args)
    {
        // The guards are part of the match: a null key or a non-bool switch value falls through to
        // default and throws, even while collection is off.
        switch (methodName)
        {
            case "setCustomKey" when args.Length == 2 && args[0] is string key:
                Record("custom_key", new JsonObject { ["key"] = key, ["value"] = ValueOf(args[1]) });
                return null;
            case "logMessage" when args.Length == 1:
                Record("log", new JsonObject { ["message"] = JavaArgs.Text(args, 0) });
                return null;
            case "setUserId" when args.Length == 1:
                Record("user_id", new JsonObject { ["userId"] = JavaArgs.Text(args, 0) });
                return null;
            case "logException" when args.Length == 1:
                // ToString on a .NET exception also carries its inner exceptions; any other
                // argument leaves only its text, without type or stack trace.
                Record("exception", args[0] is Exception e
                    ? new JsonObject { ["type"] = e.GetType().FullName, ["message"] = e.Message, ["stackTrace"] = e.ToString() }
                    : new JsonObject { ["message"] = JavaArgs.Text(args, 0) });
                return null;
            case "setCrashlyticsCollectionEnabled" when args.Length == 1 && args[0] is bool enabled:
                lock (gate)
                {
                    collecting = enabled;
                }

                return null;
            default:
                throw NoSuchMethod(methodName, args);
        }
    }

    /// <summary>
    /// Keeps the JSON type where it can: int 3 stays a number, while a long 3 takes the last arm
    /// and becomes the string "3".
    /// </summary>
    private static JsonNode? ValueOf(object? value) => value switch
    {
        string s => JsonValue.Create(s),
        int i => JsonValue.Create(i),
        float f => JsonValue.Create(f),
        bool b => JsonValue.Create(b),
        null => null,
        _ => JsonValue.Create(value.ToString()),
    };

    private void Record(string kind, JsonObject fields)
    {
        lock (gate)
        {
            if (!collecting)
            {
                return;
            }
        }

        // Appending outside the lock keeps journal work from blocking readers of the flag; a call
        // already past the check is still written if collection is switched off meanwhile.
        Journal.Append(kind, fields);
    }
}
