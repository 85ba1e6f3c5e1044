using System.Text.Json.Nodes;
using Gloamery.Engine;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The analytics library on the desktop: events and user properties become JSON lines in
/// "journals/analytics.jsonl" of the data directory. Like a consent-aware analytics library it holds
/// what it is given while consent is undecided, writes the held records when consent is granted and
/// drops them when it is denied; while consent is denied nothing is kept. The installation's instance
/// id is made once and kept in "analytics-instance-id".
/// </summary>
public sealed class DesktopAnalytics : JavaClassImplementation
{
    public const string JavaClassName = "com.velmora.sdk.firebase.core.Analytics";
    public const string ListenerInterface = "com.velmora.sdk.firebase.core.EngineProxyListener";
    public const string InstanceIdFileName = "analytics-instance-id";

    private readonly StandInContext context;
    private readonly SharedInstance instance;
    private readonly object gate = new();
    private readonly List<(string Kind, JsonObject Fields)> held = [];
    private bool? consent;
    private string? userId;

    public DesktopAnalytics(StandInContext context)
        : base(JavaClassName)
    {
        this.context = context;
        Journal = context.Journal("analytics.jsonl");
        instance = new SharedInstance(this);
    }

    public JsonLinesJournal Journal { get; }

    /// <summary>Whether events are being recorded (false while consent is undecided or denied).</summary>
    public bool HasConsent
    {
        get
        {
            lock (gate)
            {
                return consent == true;
            }
        }
    }

    /// <summary>Records held until consent is decided.</summary>
    public int HeldCount
    {
        get
        {
            lock (gate)
            {
                return held.Count;
            }
        }
    }

    public override object? CallStatic(string methodName, object?[] args)
    {
        switch (methodName)
        {
            case "getInstance" when args.Length == 0:
                return instance;
            case "logEvent" when args.Length is 1 or 2:
                LogEvent(JavaArgs.Text(args, 0), args.Length == 2 ? args[1] as JavaObject : null);
                return null;
            case "setConsent" when args.Length == 1 && args[0] is bool granted:
                SetConsent(granted);
                return null;
            case "setUserId" when args.Length == 1:
                lock (gate)
                {
                    userId = JavaArgs.Text(args, 0);
                }

                return null;
            case "setUserProperty" when args.Length == 2:
                Record("user_property", new JsonObject { ["name"] = JavaArgs.Text(args, 0), ["value"] = JavaArgs.Text(args, 1) });
                return null;
            default:
                throw NoSuchMethod(methodName, args);
        }
    }

    /// <summary>The installation's id: read from its file, or made and saved on first use.</summary>
    public string ReadOrCreateInstanceId()
    {
        var path = Path.Combine(context.DataDirectory, InstanceIdFileName);
        lock (gate)
        {
            return context.ReadOrCreateId(path, "analytics instance id");
        }
    }

    private void LogEvent(string? name, JavaObject? bundle)
    {
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Warning("Analytics event without a name was dropped.");
            return;
        }

        var parameters = new JsonObject();
        if (bundle?.Instance is JavaBundle b)
        {
            foreach (var (key, value) in b.Entries)
            {
                parameters[key] = value switch
                {
                    bool v => JsonValue.Create(v),
                    int v => JsonValue.Create(v),
                    long v => JsonValue.Create(v),
                    float v => JsonValue.Create(v),
                    double v => JsonValue.Create(v),
                    string v => JsonValue.Create(v),
                    _ => null,
                };
            }
        }

        Record("event", new JsonObject { ["name"] = name, ["parameters"] = parameters });
    }

    private void SetConsent(bool granted)
    {
        lock (gate)
        {
            consent = granted;
            if (granted)
            {
                // Written under the lock so a record made meanwhile cannot overtake the held ones.
                foreach (var (kind, fields) in held)
                {
                    Journal.Append(kind, fields);
                }
            }

            held.Clear();
        }
    }

    private void Record(string kind, JsonObject fields)
    {
        lock (gate)
        {
            if (consent == false)
            {
                return;
            }

            if (userId is not null)
            {
                fields["userId"] = userId;
            }

            if (consent is null)
            {
                held.Add((kind, fields));
                return;
            }

            Journal.Append(kind, fields);
        }
    }

    private sealed class SharedInstance(DesktopAnalytics owner) : JavaInstance(JavaClassName)
    {
        private JavaListener? listener;

        public override object? Call(string methodName, object?[] args)
        {
            switch (methodName)
            {
                case "setEngineProxyListener" when args.Length == 1:
                    listener = JavaArgs.Listener(args, 0, ListenerInterface);
                    return null;
                case "getAppInstanceId" when args.Length == 0:
                    var asked = listener;
                    if (asked is null)
                    {
                        EngineLog.Warning("getAppInstanceId was called before setEngineProxyListener; there is nobody to answer.");
                        return null;
                    }

                    var id = owner.ReadOrCreateInstanceId();
                    owner.context.Answers.Answer("getAppInstanceId", () => asked.Invoke("AppInstanceIdReceived", id));
                    return null;
                default:
                    return base.Call(methodName, args);
            }
        }
    }
}
