/*
 * Keeps the social SDK's state in memory and writes its calls to a journal. Init answers later
 * from a real-time timer, while the setters and LogPurchase finish within the call. They all write
 * through Record, which adds the options and tracking flag as they stand at that moment, so a
 * setter has to assign its property before it records.
 */
using System.Text.Json.Nodes;
using Gloamery.Platform.Ads;

namespace Gloamery.Platform.Desktop.Ads;

/// <summary>
/// The social network SDK on the desktop: its start completes after "social.initLatencyMs" of real
/// time; the data-processing options, the advertiser-tracking flag and purchases are JSON lines in
/// "journals/social.jsonl", each with the options and flag in force.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk, IDisposable
{
    private readonly RealTimeTimers timers;
    private readonly double initSeconds;
    private bool initRequested;

    public DesktopSocialSdk(StandInContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        timers = new RealTimeTimers(context.Runtime);
        Journal = context.Journal("social.jsonl");
        // The setting is in milliseconds and the timer takes seconds: the default 400 becomes 0.4,
        // and a negative value becomes 0.
        initSeconds = Math.Max(0, context.Settings.GetDouble("social.initLatencyMs", 400) / 1000);
    }

    public JsonLinesJournal Journal { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The data-processing options given (null until set).</summary>
    public IReadOnlyList<string>? DataProcessingOptions { get; private set; }

    public bool? AdvertiserTrackingEnabled { get; private set; }

    public void Init(SocialInitOptions options, Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(options);
        Record("init", new JsonObject { ["appId"] = options.AppId, ["locale"] = options.Locale });
        // A repeated call is journaled above but starts no second timer, and its onInitComplete is
        // not kept.
        if (initRequested)
        {
            return;
        }

        initRequested = true;
        timers.After(initSeconds, "social init", () =>
        {
            // Set before the callback runs, so code in onInitComplete already reads true.
            IsInitialized = true;
            Record("initialized", new JsonObject(), "callback");
            onInitComplete?.Invoke();
        });
    }

    public void SetDataProcessingOptions(IReadOnlyList<string> options)
    {
        // Null becomes an empty list, so the property is null only before the first call. The copy
        // keeps later changes to the caller's list out of the journal.
        DataProcessingOptions = options?.ToArray() ?? [];
        Record("setDataProcessingOptions", new JsonObject());
    }

    public void SetAdvertiserTrackingEnabled(bool enabled)
    {
        AdvertiserTrackingEnabled = enabled;
        Record("setAdvertiserTrackingEnabled", new JsonObject());
    }

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?> parameters)
    {
        var fields = new JsonObject();
        foreach (var (key, value) in parameters ?? new Dictionary<string, object?>())
        {
            // Values are journaled as text, so the number 3 becomes "3"; a null value stays a JSON
            // null.
            fields[key] = value?.ToString();
        }

        Record("logPurchase", new JsonObject { ["amount"] = amount, ["currency"] = currency, ["parameters"] = fields });
    }

    public void Dispose() => timers.Dispose();

    private void Record(string call, JsonObject fields, string kind = "call")
    {
        fields["call"] = call;
        // A JsonNode can have only one parent, so each line gets a new array. Unset options give
        // null, while an empty list gives [].
        fields["dataProcessingOptions"] = DataProcessingOptions is null ? null : new JsonArray(DataProcessingOptions.Select(o => (JsonNode?)o).ToArray());
        fields["advertiserTrackingEnabled"] = AdvertiserTrackingEnabled is { } t ? JsonValue.Create(t) : null;
        Journal.Append(kind, fields);
    }
}
