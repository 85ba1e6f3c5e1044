namespace Gloamery.Platform.Ads;

/// <summary>
/// Sort orders of the canvases the device side draws over the game: fullscreen ads cover everything
/// (the privacy pop-up included) except the tester overlay, which must stay reachable over an ad.
/// </summary>
public static class ScreenLayers
{
    public const int Banner = 29000;
    public const int StoreReview = 30500;
    public const int FullscreenAd = 31000;
    public const int MediationDebugger = 31500;
    public const int TesterOverlay = 32000;
}
