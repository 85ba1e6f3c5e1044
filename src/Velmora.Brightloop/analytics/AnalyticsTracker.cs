using System.Collections;
using Gloamery.Engine;
using Gloamery.Engine.Net;
using Gloamery.Platform.Java;
using Maltrove.Firebase;

namespace Velmora.Brightloop;

/// <summary>
/// Turns the ad mechanisms' outcomes into the analytics events "ad", "ad_video", "ad_fill" and
/// "ad_fail", and sends the one-time "no_tablet" on phones. Before an "ad_fail" it probes
/// connectivity with a GET of the local parameter "connectivity_probe_url" (a public HTTPS page when
/// the parameter is empty); a failed probe means offline, and only the console warning is written.
/// </summary>
public sealed class AnalyticsTracker : Component
{
    /// <summary>The local parameter naming the connectivity probe's address (absolute http or https; empty: <see cref="DefaultProbeUrl"/>).</summary>
    public const string ProbeUrlKey = "connectivity_probe_url";

    /// <summary>The probe's address when the parameter is empty: a well-known public page served over HTTPS.</summary>
    public const string DefaultProbeUrl = "https://example.com/";

    /// <summary>The longest the probe may take, answer included: one that never ends counts as offline.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Screens with a diagonal of this many inches or more are tablets.</summary>
    public const double TabletDiagonalInches = 7;

    /// <summary>
    /// The clock <see cref="ProbeTimeout"/> is measured on: the system's, since it guards a real socket
    /// (see <see cref="HttpRequest.Clock"/>); a test that means to reach it sets a clock it moves itself.
    /// </summary>
    public TimeProvider ProbeClock { get; set; } = TimeProvider.System;

    public void TrackDisplay(AdType adType, string placement)
    {
        if (adType == AdType.banner)
        {
            return;
        }

        Send("ad", new Dictionary<string, object?> { ["ad_type"] = TypeName(adType), ["ad_location"] = placement ?? string.Empty });
        if (adType == AdType.rewarded)
        {
            Send("ad_video", new Dictionary<string, object?> { ["ad_location"] = placement ?? string.Empty });
        }
    }

    public void TrackFill(AdType adType)
    {
        if (adType != AdType.banner)
        {
            Send("ad_fill", new Dictionary<string, object?> { ["ad_type"] = TypeName(adType) });
        }
    }

    /// <summary>Reports a failed ad one frame later, after the connectivity probe (when configured) answered.</summary>
    public void TrackAdFail(AdType adType, string placement)
    {
        if (adType != AdType.banner && Node.ActiveInHierarchy)
        {
            StartRoutine(TrackAdFailRoutine(adType, placement ?? string.Empty));
        }
    }

    /// <summary>Sends "no_tablet" once per installation when the screen is not a tablet's.</summary>
    public void TrackNoTablet()
    {
        if (!IsTablet())
        {
            global::Core.GetService<IFirebaseService>()?.LogEventOnce("no_tablet");
        }
    }

    public bool IsLimitedAdTracking() => false;

    /// <summary>
    /// The screen's diagonal from the display density the activity reports: 7 inches or more is a
    /// tablet. A Java error while reading the metrics counts as not a tablet.
    /// </summary>
    public bool IsTablet()
    {
        try
        {
            using var player = new JavaClass(WhitelistMechanism.EnginePlayerClassName);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var windowManager = activity?.Call<JavaObject>("getWindowManager");
            using var display = windowManager?.Call<JavaObject>("getDefaultDisplay");
            using var metrics = new JavaObject("android.util.DisplayMetrics");
            display?.Call("getMetrics", metrics);
            var xdpi = metrics.Get<float>("xdpi");
            var ydpi = metrics.Get<float>("ydpi");
            var screen = Node.Runtime.Screen;
            if (xdpi <= 0 || ydpi <= 0)
            {
                return false;
            }

            var diagonal = Math.Sqrt(Math.Pow(screen.WindowHeight / ydpi, 2) + Math.Pow(screen.WindowWidth / xdpi, 2));
            return diagonal >= TabletDiagonalInches;
        }
        catch (JavaException)
        {
            return false;
        }
    }

    /// <summary>The address the probe asks: the parameter's text, or <see cref="DefaultProbeUrl"/> when it is empty.</summary>
    internal static string ProbeAddress(string? configured) =>
        configured?.Trim() is { Length: > 0 } address ? address : DefaultProbeUrl;

    private static string TypeName(AdType adType) => adType.ToString().ToLowerInvariant();

    private static void Send(string name, Dictionary<string, object?> parameters) =>
        global::Core.GetService<IFirebaseService>()?.LogEvent(name, parameters);

    private IEnumerator TrackAdFailRoutine(AdType adType, string placement)
    {
        yield return WaitEndOfFrame.Instance;
        var probe = ProbeAddress(BLSDK.GetLocalParameter(ProbeUrlKey));
        if (!Uri.TryCreate(probe, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            EngineLog.Warning($"The connectivity probe address '{LogText.Outside(probe)}' is not an absolute http or https address; the failure is reported without a probe.");
        }
        else
        {
            // A page that keeps arriving a few bytes at a time would hold the failure's report for good.
            var request = Http.Send(HttpRequest.Get(uri.AbsoluteUri).WithLimit(ProbeTimeout, ProbeClock));
            yield return new WaitUntil(() => request.IsDone);
            if (request.Result is not { IsSuccess: true })
            {
                EngineLog.Warning("No internet connection");
                yield break;
            }
        }

        Send("ad_fail", new Dictionary<string, object?> { ["ad_type"] = TypeName(adType), ["ad_location"] = placement });
    }
}
