using Gloamery.Engine;

namespace Maltrove.CrossPromo;

/// <summary>
/// The receiver object "core_CrossPromo_banners": the web view's messages about banners, each with the
/// banner's id, arrive here on the main thread and go to the banner controller. Without a controller
/// they are ignored.
/// </summary>
public sealed class BannerCommunication : Component
{
    public BannerController? controller;

    public void Initialize(BannerController bannerController) => controller = bannerController;

    public void Deinitialize() => controller = null;

    public void OnBannerShown(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerShown `{0}`", LogText.Outside(id));
        controller?.OnAdExecuted(id, true);
    }

    public void OnBannerFailedToShow(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerFailedToShow `{0}`", LogText.Outside(id));
        controller?.OnAdExecuted(id, false);
    }

    public void OnBannerClicked(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerClicked `{0}`", LogText.Outside(id));
        controller?.OnAdClicked(id);
    }

    public void OnBannerOverriden(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerOverriden `{0}`", LogText.Outside(id));
        controller?.OnAdOverriden(id);
    }

    public void OnBannerUnloaded(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerUnloaded `{0}`", LogText.Outside(id));
        controller?.OnBannerUnloaded(id);
    }
}
