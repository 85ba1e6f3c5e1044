/*
 * Simulates an attribution SDK: calls are written to a journal, and the conversion data is made up
 * from the configured scenario. Initialize stores the listener and has to come before the first
 * Start, which schedules at most one answer on the timers. When that timer fires, Answer journals
 * the callback and then calls the listener. Record is the common way into the journal and stamps
 * each entry with the consent held at that moment; the same consent decides whether LogAdRevenue
 * keeps or drops its figures.
 */
using System.Text.Json.Nodes;
using Gloamery.Engine;
using Gloamery.Platform.Ads;

namespace Gloamery.Platform.Desktop.Ads;

/// <summary>
/// The attribution SDK on the desktop: the install's conversion data comes from a scenario of the
/// settings ("attribution.scenario", answered "attribution.latencyMs" after the start, real time),
/// and every call is a JSON line in "journals/attribution.jsonl" with the data-usage consent in force.
/// Ad revenue is recorded only while that consent is granted; the developer key is never written.
/// </summary>
public sealed class DesktopAttribution : IAttributionSdk, IDisposable
{
    public const string DeviceIdFileName = "attribution-device-id";
    public const string MediaSource = "simulated_network";
    public const string Campaign = "desktop_launch";

    private readonly StandInContext context;
    private readonly RealTimeTimers timers;
    private IAttributionListener? listener;
    private bool started;
    private string? deviceId;

    public DesktopAttribution(StandInContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        this.context = context;
        timers = new RealTimeTimers(context.Runtime);
        Journal = context.Journal("attribution.jsonl");
        // Names match in any letter case, so "nonorganic" selects NonOrganic; a missing or
        // unrecognised name falls back to Organic.
        Scenario = Enum.TryParse<AttributionScenario>(context.Settings.GetString("attribution.scenario"), ignoreCase: true, out var s) ? s : AttributionScenario.Organic;
        // The setting is in milliseconds and the timers take seconds: 1500 becomes 1.5, and a
        // negative value becomes 0.
        LatencySeconds = Math.Max(0, context.Settings.GetDouble("attribution.latencyMs", 1500) / 1000);
    }

    public JsonLinesJournal Journal { get; }

    public AttributionScenario Scenario { get; }

    public double LatencySeconds { get; }

    /// <summary>The data-usage consent the SDK was given; null until it is set.</summary>
    public bool? HasConsent { get; private set; }

    public string CustomerUserId { get; private set; } = string.Empty;

    public IReadOnlyDictionary<string, string> AdditionalData { get; private set; } = new Dictionary<string, string>();

    /// <summary>
    /// The id is fetched on first use and then kept in the field, so later reads do not go back to
    /// the context.
    /// </summary>
    public string DeviceId => deviceId ??= context.ReadOrCreateId(Path.Combine(context.DataDirectory, DeviceIdFileName), "attribution device id");

    /// <summary>The conversion-data payload of a scenario (null for the ones without a success answer).</summary>
    public static string? PayloadOf(AttributionScenario scenario) => scenario switch
    {
        AttributionScenario.Organic => """{"af_status":"Organic","is_first_launch":true}""",
        AttributionScenario.NonOrganic or AttributionScenario.Late => $$"""{"af_status":"Non-organic","media_source":"{{MediaSource}}","campaign":"{{Campaign}}","is_first_launch":true}""",
        AttributionScenario.NonOrganicWithoutSource => $$"""{"af_status":"Non-organic","campaign":"{{Campaign}}"}""",
        AttributionScenario.NoStatus => $$"""{"campaign":"{{Campaign}}"}""",
        AttributionScenario.Malformed => """{"af_status": "Non-organic", "media_source": """,
        _ => null,
    };

    /// <summary>
    /// A second call replaces the listener for a Start still to come, but an answer already
    /// scheduled goes to the listener held when Start ran. The journal gets only whether a key was
    /// given.
    /// </summary>
    public void Initialize(string devKey, string appId, IAttributionListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        this.listener = listener;
        Record("initialize", new JsonObject { ["devKeySet"] = !string.IsNullOrEmpty(devKey), ["appId"] = appId ?? string.Empty });
    }

    public void SetConsent(bool hasConsentForDataUsage)
    {
        // Assigned before recording, so the entry's own hasConsent field already carries the new
        // value and no further field is needed.
        HasConsent = hasConsentForDataUsage;
        Record("setConsent", new JsonObject());
    }

    public void SetCustomerUserId(string customerUserId)
    {
        CustomerUserId = customerUserId ?? string.Empty;
        Record("setCustomerUserId", new JsonObject { ["customerUserId"] = CustomerUserId });
    }

    /// <summary>
    /// Repeated calls are journaled too, but only the first goes on to schedule an answer.
    /// </summary>
    public void Start()
    {
        Record("start", new JsonObject { ["scenario"] = Scenario.ToString() });
        if (started)
        {
            return;
        }

        // Set before the listener is checked, so the first call counts as the start even when
        // there is nobody to answer.
        started = true;
        // The callbacks capture this local, not the field, so they keep their listener if the
        // field changes while the timer runs.
        var target = listener;
        if (target is null)
        {
            EngineLog.Warning("Desktop attribution: start without a listener; no conversion data will be delivered.");
            return;
        }

        switch (Scenario)
        {
            case AttributionScenario.Never:
                break;
            case AttributionScenario.Failure:
                timers.After(LatencySeconds, "conversion data", () => Answer("onConversionDataFail", () => target.onConversionDataFail("Simulated network error")));
                break;
            default:
                // Failure and Never, the named scenarios without a payload, have their own cases
                // above, so the payload is taken as present here. Late ignores the configured
                // latency and uses its fixed 12 seconds.
                var payload = PayloadOf(Scenario)!;
                timers.After(Scenario == AttributionScenario.Late ? 12 : LatencySeconds, "conversion data", () => Answer("onConversionDataSuccess", () => target.onConversionDataSuccess(payload)));
                break;
        }
    }

    public void StartAdRevenue() => Record("startAdRevenue", new JsonObject());

    public void SetAdditionalData(IReadOnlyDictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Copied so that later changes to the caller's dictionary do not show here; each call
        // replaces the whole set and does not merge.
        AdditionalData = new Dictionary<string, string>(data);
        var fields = new JsonObject();
        foreach (var (key, value) in data)
        {
            fields[key] = value;
        }

        // The pairs are nested under "data" so that a key such as "call" cannot collide with the
        // fields Record adds.
        Record("setAdditionalData", new JsonObject { ["data"] = fields });
    }

    public void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> additionalParameters)
    {
        // Consent that was never set is null and counts as refused. The dropped entry gives the
        // reason but not the revenue or networks.
        if (HasConsent != true)
        {
            Record("logAdRevenue.dropped", new JsonObject { ["reason"] = "no data-usage consent" });
            return;
        }

        var extra = new JsonObject();
        // Null parameters are journaled as an empty object.
        foreach (var (key, value) in additionalParameters ?? new Dictionary<string, string>())
        {
            extra[key] = value;
        }

        Record("logAdRevenue", new JsonObject
        {
            ["monetizationNetwork"] = monetizationNetwork,
            ["mediationNetwork"] = mediationNetwork,
            ["revenue"] = revenue,
            ["currency"] = currency,
            ["parameters"] = extra,
        });
    }

    /// <summary>
    /// Only whether a token was given is journaled, not the token itself.
    /// </summary>
    public void UpdateServerUninstallToken(string token) => Record("updateServerUninstallToken", new JsonObject { ["tokenSet"] = !string.IsNullOrEmpty(token) });

    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters) =>
        Record("attributeAndOpenStore", new JsonObject { ["appId"] = appId, ["campaign"] = campaign });

    public void Dispose() => timers.Dispose();

    private void Answer(string callback, Action deliver)
    {
        // Journaled before delivery, so the callback's entry comes ahead of calls the listener
        // makes in response, and exists even if the listener throws.
        Record(callback, new JsonObject(), "callback");
        deliver();
    }

    /// <summary>
    /// Writes into the object passed in, so each caller hands over a fresh one; a "call" or
    /// "hasConsent" field already in it would be overwritten. The kind separates calls made by the
    /// app from callbacks made to it.
    /// </summary>
    private void Record(string call, JsonObject fields, string kind = "call")
    {
        fields["call"] = call;
        // Unset consent is written as JSON null, which keeps it distinct from false.
        fields["hasConsent"] = HasConsent is { } c ? JsonValue.Create(c) : null;
        Journal.Append(kind, fields);
    }
}
