using System.Globalization;
using System.Text.Json;
using Gloamery.Engine;
using Gloamery.Engine.Documents;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// How the desktop stand-ins behave: latency, failures and scenarios. Read from "standins.json" in the
/// config directory (nested objects give dotted keys: {"remoteConfig": {"fetchFails": true}} is
/// "remoteConfig.fetchFails"), then from environment variables that win: "GLOAMERY_STANDIN_" plus the
/// key upper-cased with dots as underscores ("GLOAMERY_STANDIN_REMOTECONFIG_FETCHFAILS").
/// </summary>
public sealed class StandInSettings
{
    public const string FileName = "standins.json";
    public const string EnvironmentPrefix = "GLOAMERY_STANDIN_";

    private readonly Dictionary<string, string> values;

    private StandInSettings(Dictionary<string, string> values) => this.values = values;

    /// <summary>Seed of every random choice the stand-ins make ("seed", default 1).</summary>
    public int Seed => GetInt("seed", 1);

    /// <summary>Fewest frames before an answer ("latency.minFrames", at least 1).</summary>
    public int MinLatencyFrames => Math.Max(1, GetInt("latency.minFrames", 1));

    /// <summary>Most frames before an answer ("latency.maxFrames", at least the minimum).</summary>
    public int MaxLatencyFrames => Math.Max(MinLatencyFrames, GetInt("latency.maxFrames", 3));

    /// <summary>Settings given in code (tests).</summary>
    public static StandInSettings FromValues(IEnumerable<KeyValuePair<string, string>>? entries = null) =>
        new((entries ?? []).ToDictionary(e => e.Key, e => e.Value, StringComparer.OrdinalIgnoreCase));

    /// <summary>Reads the settings file in <paramref name="configDirectory"/> and the environment.</summary>
    public static StandInSettings Load(string configDirectory, Func<string, string?>? environment = null)
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var path = Path.Combine(configDirectory, FileName);
        if (File.Exists(path))
        {
            // Declared outside the try so that the last handler can search the text for the string
            // that failed.
            var text = "";
            try
            {
                text = File.ReadAllText(path);
                using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                Flatten(doc.RootElement, string.Empty, map);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Desktop stand-in settings {path} could not be read ({LogText.MessageOf(e)}); the defaults are used.");
                map.Clear();
            }
            catch (InvalidOperationException)
            {
                EngineLog.Error($"Desktop stand-in settings {path} hold an escape that is not text at {JsonTextCheck.FirstUnreadableString(text) ?? "an unknown place"}; the defaults are used.");
                // Flatten may have stored the entries before the bad string, so they are dropped
                // to keep the file all or nothing.
                map.Clear();
            }
        }

        var settings = new StandInSettings(map);
        // Runs after a failed read too, so environment values still apply over the defaults.
        settings.ApplyEnvironment(environment ?? Environment.GetEnvironmentVariable);
        return settings;
    }

    public string? GetString(string key) => values.GetValueOrDefault(key);

    /// <summary>
    /// Text such as "3.5", or a number outside the int range, gives the fallback.
    /// </summary>
    public int GetInt(string key, int fallback) =>
        values.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>
    /// "NaN" and "Infinity" parse as doubles, so the finite check is what turns them into the
    /// fallback.
    /// </summary>
    public double GetDouble(string key, double fallback) =>
        values.TryGetValue(key, out var text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : fallback;

    /// <summary>
    /// Only "true" and "false" count, in any case; "1" or "yes" gives the fallback.
    /// </summary>
    public bool GetBool(string key, bool fallback = false) =>
        values.TryGetValue(key, out var text) && bool.TryParse(text.Trim(), out var v) ? v : fallback;

    private void ApplyEnvironment(Func<string, string?> environment)
    {
        // The map's keys are copied before the loop because the body adds to the same map.
        // Including them lets a variable override a file key that KnownKeys lacks.
        foreach (var key in KnownKeys.Concat(values.Keys.ToList()))
        {
            var value = environment(EnvironmentPrefix + key.Replace('.', '_').ToUpperInvariant());
            if (value is not null)
            {
                // Text that does not parse replaces the file's value as well, so the getter then
                // returns its fallback and not what the file said.
                values[key] = value;
            }
        }
    }

    /// <summary>Every key the stand-ins read (so environment variables work without a file).</summary>
    public static readonly IReadOnlyList<string> KnownKeys =
    [
        "seed", "latency.minFrames", "latency.maxFrames",
        "remoteConfig.initializeFails", "remoteConfig.fetchFails", "remoteConfig.fetchSilent", "remoteConfig.emptySuccess",
        "privacyPopup.autoAcceptAfterFrames", "nativeUtils.country", "installedApps",
        "ads.initLatencyMs", "ads.loadLatencyMs", "ads.displayLatencyMs", "ads.fillRate", "ads.offline", "ads.displayFails", "ads.loseDisplayed",
        "ads.rewardOrder", "ads.rewardDelayMs", "ads.interstitialCloseAfterSeconds", "ads.rewardedSeconds", "ads.network",
        "ads.revenue.interstitial", "ads.revenue.rewarded", "ads.revenue.banner", "ads.sdkVersion",
        "attribution.scenario", "attribution.latencyMs", "social.initLatencyMs", "display.diagonalInches",
        "advertisingIdentifier.limitTracking", "advertisingIdentifier.neverAnswers",
        "notifications.desktop", "storeReview.requestFails",
    ];

    /// <summary>
    /// Walks nested objects depth first, joining names with dots: {"latency": {"minFrames": 2}}
    /// stores "latency.minFrames" as "2". When a key repeats, even in another case, the last one
    /// wins.
    /// </summary>
    private static void Flatten(JsonElement element, string prefix, Dictionary<string, string> into)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in element.EnumerateObject())
            {
                Flatten(p.Value, prefix.Length == 0 ? p.Name : prefix + "." + p.Name, into);
            }

            return;
        }

        // A root that is not an object has no name to be stored under, so it leaves the map empty.
        if (prefix.Length > 0)
        {
            // Strings are stored unescaped and other values as their JSON text, so true becomes
            // "true" and an array stays one value. GetString throws InvalidOperationException on
            // an escape that is not valid text, which Load catches.
            into[prefix] = element.ValueKind == JsonValueKind.String ? element.GetString() ?? string.Empty : element.GetRawText();
        }
    }
}
