using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Gloamery.Engine.Video;
using Gloamery.Platform.Ads;

namespace Gloamery.Platform.Desktop.WebView;

/// <summary>
/// A house interstitial or rewarded ad as the desktop web view draws it: a black backdrop over the
/// whole window that takes every touch, the creative's video across the width (a tap on it is a
/// click), a caption, the close button and, for a rewarded ad, whether the reward is earned yet.
/// </summary>
public sealed class HouseFullscreenView
{
    private HouseFullscreenView(SceneNode root) => Root = root;

    public SceneNode Root { get; }

    public UiImage Backdrop { get; private set; } = null!;

    /// <summary>The video's picture; a tap on it is a click.</summary>
    public UiRawImage Picture { get; private set; } = null!;

    public UiButton PictureButton { get; private set; } = null!;

    public VideoPlayback Player { get; private set; } = null!;

    public UiButton CloseButton { get; private set; } = null!;

    /// <summary>"Reward in 3 s" or "Reward earned" (rewarded only; empty for an interstitial).</summary>
    public UiText Status { get; private set; } = null!;

    public static HouseFullscreenView Build(SceneNode parent, bool rewarded, string videoPath)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = StandInUi.Canvas(rewarded ? "HouseRewardedAd" : "HouseInterstitialAd", parent, ScreenLayers.FullscreenAd);
        var view = new HouseFullscreenView(root);
        view.Backdrop = StandInUi.Panel("Backdrop", root, Vector2.Zero, Vector2.One, new Rgba(0f, 0f, 0f));

        var picture = StandInUi.Element("Video", root, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -540f), new Vector2(0f, 540f));
        view.Picture = picture.AddComponent<UiRawImage>();
        view.Picture.Color = new Rgba(1f, 1f, 1f, 0f);
        view.PictureButton = picture.AddComponent<UiButton>();
        view.Player = picture.AddComponent<VideoPlayback>();
        view.Player.UseUnscaledTime = true;
        view.Player.Url = videoPath;

        StandInUi.Label(root, "Caption", rewarded ? "House ad · rewarded" : "House ad", 36f, new Vector2(0.04f, 0.93f), new Vector2(0.6f, 0.98f))
            .Color = new Rgba(0.75f, 0.75f, 0.8f);
        view.Status = StandInUi.Label(root, "Status", string.Empty, 44f, new Vector2(0.1f, 0.12f), new Vector2(0.9f, 0.18f));
        view.CloseButton = StandInUi.Button(root, "Close", "X", new Vector2(0.84f, 0.92f), new Vector2(0.96f, 0.98f), new Rgba(0.3f, 0.3f, 0.35f), 56f);
        return view;
    }

    /// <summary>Fits the picture to the video's shape across the width, once its size is known, and shows it.</summary>
    internal void ShowPicture()
    {
        var (width, height) = (Player.Width, Player.Height);
        if (width > 0 && height > 0)
        {
            var half = 1080f * height / width / 2f;
            Picture.Rect.SetAnchorsAndOffsets(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -half), new Vector2(0f, half));
        }

        Picture.Texture = Player.TargetTexture;
        Picture.Color = new Rgba(1f, 1f, 1f, 1f);
    }
}
