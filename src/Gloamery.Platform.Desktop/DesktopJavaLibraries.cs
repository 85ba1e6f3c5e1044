using Gloamery.Engine;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// Registers the desktop stand-ins of the publisher's Android-side libraries with the Java bridge of a
/// runtime. The composition root calls <see cref="Install"/> once before the first scene; tests pass
/// their own directories and settings.
/// </summary>
public sealed class DesktopJavaLibraries : IDisposable
{
    private DesktopJavaLibraries(StandInContext context)
    {
        Context = context;
        Analytics = new DesktopAnalytics(context);
        RemoteConfig = new DesktopRemoteConfig(context);
        CrashReports = new DesktopCrashReports(context);
        PrivacyPopup = new DesktopPrivacyPopup(context);
        AdvertisingIdentifier = new DesktopAdvertisingIdentifier(context);
        NativeUtils = new DesktopNativeUtils(context);
        Locale = new DesktopLocale();
        WebView = new WebView.DesktopWebView(context);
        WebViewAds = DesktopWebViewAds.All(WebView).ToList();
        EnginePlayer = new DesktopEnginePlayer(context);
    }

    public StandInContext Context { get; }

    public DesktopAnalytics Analytics { get; }

    public DesktopRemoteConfig RemoteConfig { get; }

    public DesktopCrashReports CrashReports { get; }

    public DesktopPrivacyPopup PrivacyPopup { get; }

    public DesktopAdvertisingIdentifier AdvertisingIdentifier { get; }

    public DesktopNativeUtils NativeUtils { get; }

    public DesktopLocale Locale { get; }

    /// <summary>The web view that shows house banners, interstitials and rewarded ads.</summary>
    public WebView.DesktopWebView WebView { get; }

    public IReadOnlyList<DesktopWebViewAds> WebViewAds { get; }

    /// <summary>Android classes the calls construct (display metrics, intents).</summary>
    private IReadOnlyList<JavaClassImplementation> AndroidClasses { get; } = DesktopDisplay.Classes().ToList();

    public DesktopEnginePlayer EnginePlayer { get; }

    /// <summary>Every class registered.</summary>
    public IEnumerable<JavaClassImplementation> Classes =>
        new JavaClassImplementation[] { Analytics, RemoteConfig, CrashReports, PrivacyPopup, AdvertisingIdentifier, NativeUtils, EnginePlayer, Locale }.Concat(WebViewAds).Concat(AndroidClasses);

    /// <summary>
    /// Installs the stand-ins on <paramref name="runtime"/> with the application's directories and the
    /// settings file of its config directory (or the given settings).
    /// </summary>
    public static DesktopJavaLibraries Install(EngineRuntime runtime, StandInSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var paths = runtime.GetModule<AppEnvironmentModule>().Paths;
        return Install(runtime, paths.PersistentData, paths.Config, paths.ContentRoot, settings ?? StandInSettings.Load(paths.Config));
    }

    /// <summary>Installs the stand-ins with explicit directories.</summary>
    public static DesktopJavaLibraries Install(EngineRuntime runtime, string dataDirectory, string configDirectory, string contentRoot, StandInSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var context = new StandInContext(runtime, new DeferredAnswers(runtime, settings), settings, dataDirectory, configDirectory, contentRoot);
        var libraries = new DesktopJavaLibraries(context);
        var bridge = runtime.GetModule<JavaBridgeModule>();
        foreach (var c in libraries.Classes)
        {
            bridge.Register(c);
        }

        return libraries;
    }

    /// <summary>Stops delivering answers and removes the classes from the bridge.</summary>
    public void Dispose()
    {
        Context.Answers.Dispose();
        if (Context.Runtime.TryGetModule<JavaBridgeModule>(out var bridge) && bridge is not null)
        {
            foreach (var c in Classes)
            {
                bridge.Unregister(c.ClassName);
            }
        }
    }
}
