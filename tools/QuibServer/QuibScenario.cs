using System.Collections.Concurrent;
using System.Globalization;

namespace Gloamery.Tools.QuibServer;

/// <summary>
/// How the server misbehaves. Set from the command line (<c>--scenario "queue=503,503,200&amp;body=no-assets"</c>),
/// from <c>POST /control/scenario?...</c> with the same keys, or in code by tests.
/// <list type="bullet">
/// <item><c>queue</c>: answers of the next queue requests, one per request, then normal answers:
/// a status ("503", "204", "400"), "timeout" (answer only after <see cref="SlowAnswer"/>), "drip" (a 200 answer sent in
/// <see cref="DripPieces"/> pieces <see cref="DripPause"/> apart) or "reset" (drop the connection).</item>
/// <item><c>body</c>: what a successful queue answer holds (see <see cref="QueueBodies"/>).</item>
/// <item><c>event</c>: the status of "api/event" answers; <c>impression</c>: the status of "/imp/{n}".</item>
/// <item><c>slow</c>: milliseconds of a "timeout" answer's delay; <c>copies</c>: how often a "huge" body repeats each unit's creatives.</item>
/// </list>
/// </summary>
public sealed class QuibScenario
{
    private readonly ConcurrentQueue<string> queueAnswers = new();

    /// <summary>A 400 answer's body.</summary>
    public const string BadRequestBody = "{\"error\":\"bad request\",\"detail\":\"unknown app\"}";

    /// <summary>The body this server's 400 answers carry (<see cref="BadRequestBody"/> unless a test sets another).</summary>
    public string BadRequestAnswer { get; set; } = BadRequestBody;

    /// <summary>What a successful queue answer holds.</summary>
    public static readonly IReadOnlyList<string> QueueBodies =
        ["normal", "malformed", "array", "no-ad-units", "no-assets", "other-app", "empty-arrays", "empty-banners", "huge"];

    /// <summary>For the "huge" body: how many times each unit's creatives are repeated.</summary>
    public int HugeCopies { get; set; } = 25000;

    public string QueueBody { get; set; } = "normal";

    public int EventStatus { get; set; } = 200;

    public int ImpressionStatus { get; set; } = 200;

    /// <summary>A "drip" answer comes in this many pieces ...</summary>
    public int DripPieces { get; set; } = 40;

    /// <summary>... with this pause after each.</summary>
    public TimeSpan DripPause { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>How long a "timeout" answer waits before it comes.</summary>
    public TimeSpan SlowAnswer { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Host of the store's web pages that click redirects point to.</summary>
    public string StoreWebHost { get; set; } = "play.google.com";

    /// <summary>Answers for the next queue requests, in order.</summary>
    public void SetQueueAnswers(params string[] answers)
    {
        queueAnswers.Clear();
        foreach (var a in answers)
        {
            queueAnswers.Enqueue(a.Trim());
        }
    }

    /// <summary>The answer for the next queue request ("200" once the list is used up).</summary>
    public string NextQueueAnswer() => queueAnswers.TryDequeue(out var a) ? a : "200";

    /// <summary>Applies "key=value" pairs joined by "&amp;"; answers the keys it did not know.</summary>
    public List<string> Apply(string? settings)
    {
        var unknown = new List<string>();
        foreach (var pair in (settings ?? string.Empty).Split('&', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? string.Empty : Uri.UnescapeDataString(pair[(eq + 1)..]);
            switch (key)
            {
                case "queue":
                    SetQueueAnswers(value.Split(',', StringSplitOptions.RemoveEmptyEntries));
                    break;
                case "body" when QueueBodies.Contains(value):
                    QueueBody = value;
                    break;
                case "event" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var e):
                    EventStatus = e;
                    break;
                case "impression" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                    ImpressionStatus = i;
                    break;
                case "copies" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var copies) && copies > 0:
                    HugeCopies = copies;
                    break;
                case "slow" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms):
                    SlowAnswer = TimeSpan.FromMilliseconds(ms);
                    break;
                case "store" when value.Length > 0:
                    StoreWebHost = value;
                    break;
                default:
                    unknown.Add(pair);
                    break;
            }
        }

        return unknown;
    }
}
