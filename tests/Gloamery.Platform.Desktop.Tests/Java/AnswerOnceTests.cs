using Gloamery.Engine;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop.Tests;

public sealed class AnswerOnceTests
{
    /// <summary>
    /// Each name must match a case in Arrange, which throws for others, so a new request has to be
    /// added in both places.
    /// </summary>
    public static TheoryData<string> Requests => new()
    {
        "analytics getAppInstanceId",
        "remote config initialize",
        "remote config fetch",
        "advertising identifier",
        "web-view banner",
        "web-view interstitial",
        "web-view rewarded",
        "privacy pop-up",
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Every_request_is_answered_exactly_once_on_a_later_frame(string request)
    {
        // The pop-up waits for a player, so it is set to accept by itself after 2 frames. That and
        // a latency of at most 4 frames fall well within the 20 steps below.
        using var s = new StandInScratch(new Dictionary<string, string> { ["latency.minFrames"] = "1", ["latency.maxFrames"] = "4", ["privacyPopup.autoAcceptAfterFrames"] = "2" });
        var answers = Arrange(s, request, out var ask);

        ask();
        Assert.Empty(answers());

        s.Host.Step(20);
        Assert.Single(answers());
        // Sixty more frames, many times the longest latency, would bring out a repeated answer.
        s.Host.Step(60);
        Assert.Single(answers());
    }

    [Fact]
    public void Latency_follows_the_seed()
    {
        // Makes five requests at once on a new host with the given seed and returns the frame in
        // which each was answered. The limit of 100 frames ends the loop if an answer goes
        // missing, and the array is then shorter.
        long[] AnswerFrames(int seed)
        {
            using var s = new StandInScratch(new Dictionary<string, string> { ["seed"] = seed.ToString(System.Globalization.CultureInfo.InvariantCulture), ["latency.maxFrames"] = "30" });
            var listener = new RecordingListener(DesktopAdvertisingIdentifier.ListenerInterface);
            var ids = s.Instance(DesktopAdvertisingIdentifier.JavaClassName);
            ids.Call("setEngineProxyListener", listener);
            var frames = new List<long>();
            for (var i = 0; i < 5; i++)
            {
                ids.Call("determineAdvertisingInfo");
            }

            while (frames.Count < 5 && s.Host.Frame < 100)
            {
                var before = listener.Calls.Count;
                s.Host.Step();
                // Several answers can land in one frame, so the frame is added once per new
                // answer: if the count goes from 1 to 3 in frame 12, then 12 is added twice.
                frames.AddRange(Enumerable.Repeat(s.Host.Frame, listener.Calls.Count - before));
            }

            return [.. frames];
        }

        Assert.Equal(AnswerFrames(7), AnswerFrames(7));
        // Frame numbers can be read as latencies here because the requests are made before the
        // first step.
        Assert.All(AnswerFrames(7), f => Assert.InRange(f, 1, 30));
    }

    /// <summary>
    /// Every answer comes after a latency from the whole range, both its ends included, never
    /// sooner or later; answers due in the same frame come in the order they were asked.
    /// </summary>
    [Fact]
    public void Answers_come_within_the_latency_range_at_both_ends_and_in_the_order_asked()
    {
        using (var s = new StandInScratch(new Dictionary<string, string> { ["latency.minFrames"] = "2", ["latency.maxFrames"] = "3" }))
        {
            var answers = Arrange(s, "advertising identifier", out var ask);
            var asked = s.Host.Frame;
            // Many requests are needed for both ends to turn up. If 2 and 3 are equally likely, 24
            // draws all agree about once in eight million runs.
            for (var i = 0; i < 24; i++)
            {
                ask();
            }

            var after = new List<long>();
            // Stepping goes on to frame 6, past the upper end of 3, so a late answer is recorded
            // and fails the range check instead of going unseen.
            while (s.Host.Frame < asked + 6)
            {
                var before = answers().Count;
                s.Host.Step();
                after.AddRange(Enumerable.Repeat(s.Host.Frame - asked, answers().Count - before));
            }

            Assert.Equal(24, after.Count);
            Assert.All(after, a => Assert.InRange(a, 2, 3));
            Assert.Contains(2, after);
            Assert.Contains(3, after);
        }

        // With both ends at 2, all three answers fall due in the same frame, so only the order of
        // asking can decide which comes first.
        using (var s = new StandInScratch(new Dictionary<string, string> { ["latency.minFrames"] = "2", ["latency.maxFrames"] = "2" }))
        {
            List<string> answered = [];
            var analytics = s.Instance(DesktopAnalytics.JavaClassName);
            analytics.Call("setEngineProxyListener", new OrderListener(DesktopAnalytics.ListenerInterface, answered));
            var ids = s.Instance(DesktopAdvertisingIdentifier.JavaClassName);
            ids.Call("setEngineProxyListener", new OrderListener(DesktopAdvertisingIdentifier.ListenerInterface, answered));
            // The identifier library got its listener last but is asked first, so answering in
            // order of registration would fail the check below.
            ids.Call("determineAdvertisingInfo");
            analytics.Call("getAppInstanceId");
            analytics.Call("getAppInstanceId");
            s.Host.Step();
            Assert.Empty(answered);
            s.Host.Step();
            Assert.Equal(["advertising identifier", "app instance id", "app instance id"], answered);
        }
    }

    /// <summary>
    /// 2147483647 is the largest int, so adding 1 to it for an exclusive upper bound, or adding the
    /// current frame to get a due frame, would overflow in int arithmetic. The second row leaves no
    /// other latency to draw.
    /// </summary>
    [Theory]
    [InlineData("1", "2147483647")]
    [InlineData("2147483647", "2147483647")]
    public void A_latency_at_the_top_of_the_int_range_holds_the_answer_back_instead_of_failing_the_request(string min, string max)
    {
        using var s = new StandInScratch(new Dictionary<string, string> { ["latency.minFrames"] = min, ["latency.maxFrames"] = max });
        var answers = Arrange(s, "advertising identifier", out var ask);

        ask();
        s.Host.Step(20);
        // In the first row a short latency is possible, but if draws are spread evenly, one of 20
        // frames or fewer comes about once in a hundred million.
        Assert.Empty(answers());
    }

    /// <summary>
    /// Sets up the listener or receiver for one request without sending it. The returned function
    /// reads the live list, so it can be called before and after stepping, and ask may be called
    /// repeatedly, as the latency range test does.
    /// </summary>
    private static Func<IReadOnlyList<string>> Arrange(StandInScratch s, string request, out Action ask)
    {
        switch (request)
        {
            case "analytics getAppInstanceId":
            {
                var l = new RecordingListener(DesktopAnalytics.ListenerInterface);
                var a = s.Instance(DesktopAnalytics.JavaClassName);
                a.Call("setEngineProxyListener", l);
                ask = () => a.Call("getAppInstanceId");
                return () => l.Calls;
            }

            case "remote config initialize":
            {
                var l = new RecordingListener(DesktopRemoteConfig.ListenerInterface);
                var rc = s.Instance(DesktopRemoteConfig.JavaClassName);
                rc.Call("setEngineProxyListener", l);
                ask = () => rc.Call("initialize", 3600);
                return () => l.Calls;
            }

            case "remote config fetch":
            {
                var l = new RecordingListener(DesktopRemoteConfig.ListenerInterface);
                var rc = s.Instance(DesktopRemoteConfig.JavaClassName);
                rc.Call("setEngineProxyListener", l);
                // A fetch is asked for only after initialization has been answered. Ten steps
                // outlast the 4-frame latency used with this case, and clearing the list keeps
                // that first answer from being counted as the fetch's.
                rc.Call("initialize", 3600);
                s.Host.Step(10);
                l.Calls.Clear();
                ask = () => rc.Call("fetch");
                return () => l.Calls;
            }

            case "advertising identifier":
            {
                var l = new RecordingListener(DesktopAdvertisingIdentifier.ListenerInterface);
                var ids = s.Instance(DesktopAdvertisingIdentifier.JavaClassName);
                ids.Call("setEngineProxyListener", l);
                ask = () => ids.Call("determineAdvertisingInfo");
                return () => l.Calls;
            }

            case "web-view banner":
            {
                var r = Receiver(s, DesktopWebViewAds.BannerReceiver);
                ask = () => new JavaClass(DesktopWebViewAds.BannerClass).CallStatic("ShowBanner", "id-1", "/host.html", "{}");
                return () => r.Received;
            }

            case "web-view interstitial":
            {
                var r = Receiver(s, DesktopWebViewAds.InterstitialReceiver);
                ask = () => new JavaClass(DesktopWebViewAds.InterstitialClass).CallStatic("ShowInterstitial", "id-2", "/host.html", "{}");
                return () => r.Received;
            }

            case "web-view rewarded":
            {
                // Rewarded ads answer to a listener passed along with the call, so this case needs
                // no named node, unlike the banner and interstitial.
                var l = new RecordingListener(DesktopWebViewAds.RewardedListenerInterface);
                ask = () => new JavaClass(DesktopWebViewAds.RewardedClass).CallStatic("ShowRewarded", "id-3", "/host.html", "{}", l);
                return () => l.Calls;
            }

            case "privacy pop-up":
            {
                var r = Receiver(s, PrivacyPopupPanel.ReceiverName);
                ask = () => new JavaClass(DesktopPrivacyPopup.JavaClassName).CallStatic(
                    "ShowTosAndPrivacyPolicyPopup", "Important Notice", "Body", "Terms", "Privacy", "Accept", "https://t.example", "https://p.example", "Cancel");
                return () => r.Received;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(request));
        }
    }

    /// <summary>
    /// Answers sent as messages find their target by node name, so the node must carry exactly the
    /// library's receiver name and exist before the request is made.
    /// </summary>
    private static MessageReceiver Receiver(StandInScratch s, string name) =>
        s.Host.Runtime.CreateNode(name, s.Host.Runtime.PersistentScene).AddComponent<MessageReceiver>();

    /// <summary>Notes which library answered, in one list for all of them.</summary>
    private sealed class OrderListener(string javaInterface, List<string> answered) : JavaListener(javaInterface)
    {
        /// <summary>
        /// A fixed label is noted in place of the id, so the list shows the order between libraries
        /// but does not tell two analytics answers apart.
        /// </summary>
        public void AppInstanceIdReceived(string id) => answered.Add("app instance id");

        /// <summary>
        /// The arguments are ignored because an answer that carries an error still counts as an
        /// answer.
        /// </summary>
        public void onAdvertisingIdentifierStatusReceived(string adId, string errorMessage, bool isLimitTrackingEnabled) =>
            answered.Add("advertising identifier");
    }
}
