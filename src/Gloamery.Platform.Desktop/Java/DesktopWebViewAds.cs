/*
 * Routes static Java calls on three class names to one shared DesktopWebView. All builds one
 * instance per class name, and the private constructor leaves outside code no other way to get
 * them. CallStatic then picks the web-view action from the instance's class name, the method name
 * and the number of arguments.
 */
using Gloamery.Platform.Desktop.WebView;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The three Java classes of the publisher's web-view house-ad library, answered by the desktop web
/// view (<see cref="DesktopWebView"/>): it shows the creative's image or video in the window and
/// answers as the device library does.
/// </summary>
public sealed class DesktopWebViewAds : JavaClassImplementation
{
    public const string BannerClass = "com.velmora.crosspromotion.WebViewBanner";
    public const string InterstitialClass = "com.velmora.crosspromotion.WebViewInterstitial";
    public const string RewardedClass = "com.velmora.crosspromotion.WebViewRewarded";
    public const string RewardedListenerInterface = "com.velmora.crosspromotion.WebViewAdEventListner";
    /// <summary>
    /// Aliases the web view's own constant, so the two names cannot drift apart.
    /// </summary>
    public const string BannerReceiver = DesktopWebView.BannerReceiver;
    public const string InterstitialReceiver = DesktopWebView.InterstitialReceiver;

    private readonly DesktopWebView webView;

    private DesktopWebViewAds(string className, DesktopWebView webView)
        : base(className)
    {
        this.webView = webView;
    }

    /// <summary>The three web-view classes, sharing one web view.</summary>
    public static IEnumerable<DesktopWebViewAds> All(DesktopWebView webView) =>
        [new(BannerClass, webView), new(InterstitialClass, webView), new(RewardedClass, webView)];

    public override object? CallStatic(string methodName, object?[] args)
    {
        // All three parts must match: HideBanner on the interstitial class, or ShowBanner with two
        // arguments, falls to the default and throws. Matching the length also guarantees that the
        // argument indexes used in each case exist.
        switch (ClassName, methodName, args.Length)
        {
            case (BannerClass, "ShowBanner", 3):
                webView.ShowBanner(JavaArgs.Text(args, 0), JavaArgs.Text(args, 1), JavaArgs.Text(args, 2));
                return null;
            case (BannerClass, "HideBanner", 0):
                webView.HideBanner();
                return null;
            case (BannerClass, "UnloadBanner", 0):
                webView.UnloadBanner();
                return null;
            case (InterstitialClass, "ShowInterstitial", 3):
                webView.ShowInterstitial(JavaArgs.Text(args, 0), JavaArgs.Text(args, 1), JavaArgs.Text(args, 2));
                return null;
            case (RewardedClass, "ShowRewarded", 4):
                // The listener is the fourth argument, index 3. It is resolved before the web view
                // is called, so a null result throws a JavaException and no ad is started.
                var listener = JavaArgs.Listener(args, 3, RewardedListenerInterface)
                    ?? throw new JavaException("ShowRewarded needs a listener implementing " + RewardedListenerInterface + ".");
                webView.ShowRewarded(JavaArgs.Text(args, 0), JavaArgs.Text(args, 1), JavaArgs.Text(args, 2), listener);
                return null;
            default:
                throw NoSuchMethod(methodName, args);
        }
    }
}
