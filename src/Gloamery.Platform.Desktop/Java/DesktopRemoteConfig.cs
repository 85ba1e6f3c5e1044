using System.Text.Json;
using Gloamery.Engine.Documents;
using Gloamery.Engine;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The remote-configuration library on the desktop. A fetch reads the shipped defaults
/// ("RemoteConfig/defaults.json" in content) and the user's "remote-config.json" in the config
/// directory, whose keys win. "initialize" and "fetch" each end in exactly one answer on a later frame:
/// a fetch succeeds only with at least one entry. A fetch asked for while "initialize" is still on its
/// way waits for it, as the device library queues calls until it is ready; a fetch with no
/// initialisation asked for fails. The listener has no failure answer for "initialize", so a failed
/// initialisation answers with the fetch failure the loading flow waits for (and so do the fetches
/// that waited for it). Failures can be forced with "remoteConfig.initializeFails" and
/// "remoteConfig.fetchFails"; "remoteConfig.emptySuccess" answers a successful fetch with no values
/// (as a back end with nothing configured does). "remoteConfig.fetchSilent" leaves fetches
/// unanswered until <see cref="AnswerSilentFetches"/> is called, the one scenario that breaks the
/// answer-once rule on purpose (to try out what waits for an answer).
/// </summary>
public sealed class DesktopRemoteConfig : JavaClassImplementation
{
    public const string JavaClassName = "com.velmora.sdk.firebaseremoteconfig.NativeFirebaseRemoteConfig";
    public const string ListenerInterface = "com.velmora.sdk.firebaseremoteconfig.EngineProxyListener";
    public const string DefaultsResource = "RemoteConfig/defaults.json";
    public const string UserFileName = "remote-config.json";

    private readonly StandInContext context;
    private readonly SharedInstance instance;

    public DesktopRemoteConfig(StandInContext context)
        : base(JavaClassName)
    {
        this.context = context;
        instance = new SharedInstance(this);
    }

    public override object? CallStatic(string methodName, object?[] args) =>
        methodName == "getInstance" && args.Length == 0 ? instance : throw NoSuchMethod(methodName, args);

    /// <summary>Fetches left unanswered by "remoteConfig.fetchSilent" are answered now (on a later frame, as usual).</summary>
    public void AnswerSilentFetches() => instance.AnswerSilentFetches();

    /// <summary>The merged values as a fetch would see them now (defaults, then the user file).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ReadValues()
    {
        var merged = new Dictionary<string, string>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var path in new[] { Path.Combine(context.ContentRoot, DefaultsResource), Path.Combine(context.ConfigDirectory, UserFileName) })
        {
            foreach (var (key, value) in ReadFile(path))
            {
                if (!merged.ContainsKey(key))
                {
                    order.Add(key);
                }

                merged[key] = value;
            }
        }

        return order.Select(k => new KeyValuePair<string, string>(k, merged[k])).ToList();
    }

    private static List<KeyValuePair<string, string>> ReadFile(string path)
    {
        var list = new List<KeyValuePair<string, string>>();
        if (!File.Exists(path))
        {
            return list;
        }

        var text = "";
        try
        {
            text = File.ReadAllText(path);
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Error($"Remote configuration {path} is not a JSON object of keys and values; it is ignored.");
                return list;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Null)
                {
                    continue;
                }

                list.Add(new(p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? string.Empty : p.Value.GetRawText()));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Remote configuration {path} could not be read ({LogText.MessageOf(e)}); it is ignored.");
            list.Clear();
        }
        catch (InvalidOperationException)
        {
            EngineLog.Error($"Remote configuration {path} holds an escape that is not text at {JsonTextCheck.FirstUnreadableString(text) ?? "an unknown place"}; it is ignored.");
            list.Clear();
        }

        return list;
    }

    private sealed class SharedInstance(DesktopRemoteConfig owner) : JavaInstance(JavaClassName)
    {
        private JavaListener? listener;
        private bool initialized;
        private bool initializing;
        private int waitingFetches;
        private readonly List<JavaListener> silentFetches = [];
        private IReadOnlyList<KeyValuePair<string, string>> fetched = [];

        public override object? Call(string methodName, object?[] args)
        {
            switch (methodName)
            {
                case "setEngineProxyListener" when args.Length == 1:
                    listener = JavaArgs.Listener(args, 0, ListenerInterface);
                    return null;
                case "initialize" when args.Length == 1:
                    initializing |= Request("initialize", Initialize);
                    return null;
                case "fetch" when args.Length == 0:
                    if (initializing)
                    {
                        waitingFetches++;
                        return null;
                    }

                    Request("fetch", Fetch);
                    return null;
                case "getRemoteConfigs" when args.Length == 0:
                    return new JavaListInstance(fetched
                        .Select(e => (object?)new JavaRecord("com.velmora.sdk.firebaseremoteconfig.RemoteConfigEntry", new Dictionary<string, object?> { ["key"] = e.Key, ["value"] = e.Value }))
                        .ToList());
                default:
                    return base.Call(methodName, args);
            }
        }

        private void Initialize(JavaListener l)
        {
            initializing = false;
            if (owner.context.Settings.GetBool("remoteConfig.initializeFails"))
            {
                EngineLog.Warning("Desktop remote configuration: initialisation fails as the stand-in settings ask.");
                l.Invoke("OnFetchFailed");
            }
            else
            {
                initialized = true;
                l.Invoke("OnInitializeSucceeded");
            }

            for (; waitingFetches > 0; waitingFetches--)
            {
                Request("fetch", Fetch);
            }
        }

        public void AnswerSilentFetches()
        {
            var held = silentFetches.ToList();
            silentFetches.Clear();
            foreach (var l in held)
            {
                owner.context.Answers.Answer("fetch", () => Answer(l));
            }
        }

        private void Fetch(JavaListener l)
        {
            if (initialized && owner.context.Settings.GetBool("remoteConfig.fetchSilent"))
            {
                EngineLog.Warning("Desktop remote configuration: the fetch is left unanswered as the stand-in settings ask.");
                silentFetches.Add(l);
                return;
            }

            Answer(l);
        }

        private void Answer(JavaListener l)
        {
            if (!initialized)
            {
                EngineLog.Warning("Desktop remote configuration: fetch before a successful initialize fails.");
                l.Invoke("OnFetchFailed");
                return;
            }

            if (owner.context.Settings.GetBool("remoteConfig.fetchFails"))
            {
                EngineLog.Warning("Desktop remote configuration: fetch fails as the stand-in settings ask.");
                l.Invoke("OnFetchFailed");
                return;
            }

            if (owner.context.Settings.GetBool("remoteConfig.emptySuccess"))
            {
                fetched = [];
                l.Invoke("OnFetchSucceeded");
                return;
            }

            var values = owner.ReadValues();
            if (values.Count == 0)
            {
                EngineLog.Warning("Desktop remote configuration: no values in the defaults or the user file; the fetch fails.");
                l.Invoke("OnFetchFailed");
                return;
            }

            fetched = values;
            l.Invoke("OnFetchSucceeded");
        }

        private bool Request(string what, Action<JavaListener> answer)
        {
            var asked = listener;
            if (asked is null)
            {
                EngineLog.Warning($"{what} was called before setEngineProxyListener; there is nobody to answer.");
                return false;
            }

            owner.context.Answers.Answer(what, () => answer(asked));
            return true;
        }
    }
}
