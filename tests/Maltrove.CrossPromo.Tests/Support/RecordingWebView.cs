using Gloamery.Platform.Java;

namespace Maltrove.CrossPromo.Tests.Support;

/// <summary>
/// The web-view library's three Java classes replaced by one that only records the calls (and keeps
/// each rewarded show's listener), so a test plays the library's part and sends its events itself.
/// </summary>
public sealed class RecordingWebView
{
    private RecordingWebView()
    {
    }

    /// <summary>"ShowBanner(id|host|contents)", "HideBanner()"... in call order.</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The listener of each rewarded show, by ad id.</summary>
    public Dictionary<string, JavaListener> Listeners { get; } = [];

    public static RecordingWebView Install()
    {
        var recorder = new RecordingWebView();
        foreach (var name in new[] { WebViewClasses.Banner, WebViewClasses.Interstitial, WebViewClasses.Rewarded })
        {
            JavaBridge.Register(new RecordingClass(name, recorder));
        }

        return recorder;
    }

    private sealed class RecordingClass(string name, RecordingWebView recorder) : JavaClassImplementation(name)
    {
        public override object? CallStatic(string methodName, object?[] args)
        {
            if (args.Length == 4 && args[3] is JavaListener listener)
            {
                recorder.Listeners[(string)args[0]!] = listener;
                args = args[..3];
            }

            recorder.Calls.Add($"{methodName}({string.Join("|", args)})");
            return null;
        }
    }
}
