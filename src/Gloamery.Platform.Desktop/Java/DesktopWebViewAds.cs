using Gloamery.Engine;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The web-view house-ad library is not available on the desktop: each show request is answered, on a
/// later frame, with the library's "failed to show" answer for that ad id, so callers fall back as they
/// would on a device where the web view cannot load.
/// </summary>
public sealed class DesktopWebViewAds : JavaClassImplementation
{
    public const string BannerClass = "com.velmora.crosspromotion.WebViewBanner";
    public const string InterstitialClass = "com.velmora.crosspromotion.WebViewInterstitial";
    public const string RewardedClass = "com.velmora.crosspromotion.WebViewRewarded";
    public const string RewardedListenerInterface = "com.velmora.crosspromotion.WebViewAdEventListner";
    public const string BannerReceiver = "core_CrossPromo_banners";
    public const string InterstitialReceiver = "core_CrossPromo_Interstitials";

    private readonly StandInContext context;

    private DesktopWebViewAds(string className, StandInContext context)
        : base(className)
    {
        this.context = context;
    }

    /// <summary>The three web-view classes.</summary>
    public static IEnumerable<DesktopWebViewAds> All(StandInContext context) =>
        [new(BannerClass, context), new(InterstitialClass, context), new(RewardedClass, context)];

    public override object? CallStatic(string methodName, object?[] args)
    {
        switch (ClassName, methodName, args.Length)
        {
            case (BannerClass, "ShowBanner", 3):
                Fail("banner", JavaArgs.Text(args, 0), id => JavaBridge.SendMessage(BannerReceiver, "OnBannerFailedToShow", id));
                return null;
            case (BannerClass, "HideBanner" or "UnloadBanner", 0):
                // Nothing was ever shown, so there is nothing to hide or unload.
                return null;
            case (InterstitialClass, "ShowInterstitial", 3):
                Fail("interstitial", JavaArgs.Text(args, 0), id => JavaBridge.SendMessage(InterstitialReceiver, "OnAdFailedToShow", id));
                return null;
            case (RewardedClass, "ShowRewarded", 4):
                var listener = JavaArgs.Listener(args, 3, RewardedListenerInterface)
                    ?? throw new JavaException("ShowRewarded needs a listener implementing " + RewardedListenerInterface + ".");
                Fail("rewarded", JavaArgs.Text(args, 0), id => listener.Invoke("OnAdEventReceived", id, "shown", "false"));
                return null;
            default:
                throw NoSuchMethod(methodName, args);
        }
    }

    private void Fail(string unit, string? id, Action<string> answer)
    {
        var adId = id ?? string.Empty;
        EngineLog.Warning($"Web-view {unit} ads are not available on desktop; ad {adId} is reported as failed to show.");
        context.Answers.Answer($"web-view {unit} {adId}", () => answer(adId));
    }
}
