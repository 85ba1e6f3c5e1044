using Gloamery.Engine;

namespace Maltrove.CrossPromo;

/// <summary>
/// The receiver object "core_CrossPromo_Interstitials": the web view's messages about interstitials,
/// each with the ad's id, arrive here on the main thread and go to the interstitial controller.
/// Without a controller they are ignored.
/// </summary>
public sealed class InterstitialCommunication : Component
{
    public InterstitialController? controller;

    public void Initialize(InterstitialController interstitialController) => controller = interstitialController;

    public void Deinitialize() => controller = null;

    public void OnAdFailedToShow(string id)
    {
        Log.InfoFormat("[CP] Managed - OnAdFailedToShow `{0}`", LogText.Outside(id));
        controller?.OnAdExecuted(id, false);
    }

    public void OnAdShown(string id)
    {
        Log.InfoFormat("[CP] Managed - OnAdShown `{0}`", LogText.Outside(id));
        controller?.OnAdExecuted(id, true);
    }

    public void OnAdClicked(string id)
    {
        Log.InfoFormat("[CP] Managed - OnAdClicked `{0}`", LogText.Outside(id));
        controller?.OnAdClicked(id);
    }

    public void OnAdHidden(string id)
    {
        Log.InfoFormat("[CP] Managed - OnAdHidden `{0}`", LogText.Outside(id));
        controller?.OnAdHidden(id);
    }
}
