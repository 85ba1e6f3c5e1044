using Gloamery.Engine;
using Gloamery.Platform.Java;
using Maltrove.Utility;

namespace Maltrove.CrossPromo;

/// <summary>
/// The script object behind "com.velmora.crosspromotion.WebViewAdEventListner" that one rewarded show
/// hands to the web view. The library may call it on any thread: each call is handed to the main
/// thread before the rewarded router sees it.
/// </summary>
public sealed class RewardedAndroidListner : JavaListener
{
    public RewardedAndroidListner()
        : base(WebViewClasses.RewardedListener)
    {
    }

    /// <summary>"shown" (data: shown successfully), "click", or "hidden" (data: the reward is earned).</summary>
    public void OnAdEventReceived(string adId, string eventId, string data)
    {
        EngineLog.Info("ENTER callback OnAndroidAdEventReceived: " + LogText.Outside(adId) + " " + LogText.Outside(eventId) + " " + LogText.Outside(data));
        ThreadUtility.ExecuteOnMainThread(() => RewardedController.OnAndroidAdEventReceived(adId, eventId, data));
    }
}
