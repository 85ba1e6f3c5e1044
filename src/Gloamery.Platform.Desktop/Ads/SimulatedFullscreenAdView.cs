using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Ads;

namespace Gloamery.Platform.Desktop.Ads;

/// <summary>
/// The drawn fullscreen ad: a canvas over everything but the tester overlay, an opaque backdrop that
/// takes every touch, the label naming kind, network and placement, a countdown or progress bar, the
/// close button, "Learn more", and (rewarded) the early-close confirmation.
/// </summary>
public sealed class SimulatedFullscreenAdView
{
    private SimulatedFullscreenAdView(SceneNode root) => Root = root;

    public SceneNode Root { get; }

    /// <summary>"Simulated interstitial · network · placement" or "Simulated rewarded · …".</summary>
    public UiText Title { get; private set; } = null!;

    /// <summary>The countdown ("Close in 3") or the reward timer ("Reward in 12 s", "Reward earned").</summary>
    public UiText Status { get; private set; } = null!;

    /// <summary>The rewarded video's progress (fill 0 to 1); null for interstitials.</summary>
    public UiImage? Progress { get; private set; }

    /// <summary>Closes the ad (interstitial: shown after the countdown; rewarded: always, asks first while the video runs).</summary>
    public UiButton CloseButton { get; private set; } = null!;

    public UiButton LearnMoreButton { get; private set; } = null!;

    /// <summary>The early-close question of a rewarded ad; hidden until asked.</summary>
    public SceneNode? Confirmation { get; private set; }

    public UiButton? KeepWatchingButton { get; private set; }

    public UiButton? CloseVideoButton { get; private set; }

    /// <summary>Pressed when the player taps anywhere else on the ad (swallows the touch).</summary>
    public UiButton Backdrop { get; private set; } = null!;

    public static SimulatedFullscreenAdView Build(SceneNode parent, bool rewarded, string network, string placement)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = StandInUi.Canvas(rewarded ? "SimulatedRewardedAd" : "SimulatedInterstitialAd", parent, ScreenLayers.FullscreenAd);
        var view = new SimulatedFullscreenAdView(root);
        var backdrop = StandInUi.Panel("Backdrop", root, Vector2.Zero, Vector2.One, rewarded ? new Rgba(0.1f, 0.06f, 0.18f) : new Rgba(0.05f, 0.12f, 0.16f));
        view.Backdrop = backdrop.Node.AddComponent<UiButton>();

        var kind = rewarded ? "rewarded" : "interstitial";
        view.Title = StandInUi.Label(root, "Title", $"Simulated {kind} · {network} · {placement}", 52f, new Vector2(0.05f, 0.8f), new Vector2(0.95f, 0.9f));
        StandInUi.Label(root, "Note", "A test ad of the desktop build: nothing is sold and nothing is opened.", 34f, new Vector2(0.1f, 0.72f), new Vector2(0.9f, 0.78f))
            .Color = new Rgba(0.75f, 0.75f, 0.8f);
        var art = StandInUi.Panel("Creative", root, new Vector2(0.12f, 0.38f), new Vector2(0.88f, 0.68f), rewarded ? new Rgba(0.45f, 0.25f, 0.6f) : new Rgba(0.2f, 0.45f, 0.55f));
        StandInUi.Label(art.Node, "Headline", rewarded ? "Watch to the end for your reward" : "Your ad could be here", 64f, new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.7f));
        view.Status = StandInUi.Label(root, "Status", string.Empty, 48f, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.36f));

        if (rewarded)
        {
            StandInUi.Panel("ProgressTrack", root, new Vector2(0.1f, 0.26f), new Vector2(0.9f, 0.28f), new Rgba(0.25f, 0.25f, 0.3f));
            var bar = StandInUi.Panel("ProgressBar", root, new Vector2(0.1f, 0.26f), new Vector2(0.9f, 0.28f), new Rgba(0.95f, 0.75f, 0.2f));
            bar.Kind = UiImageKind.Filled;
            bar.FillMethod = UiFillMethod.Horizontal;
            bar.FillAmount = 0;
            bar.RaycastTarget = false;
            view.Progress = bar;
        }

        view.LearnMoreButton = StandInUi.Button(root, "LearnMore", "Learn more", new Vector2(0.25f, 0.12f), new Vector2(0.75f, 0.2f), new Rgba(0.2f, 0.55f, 0.3f), 48f);
        view.CloseButton = StandInUi.Button(root, "Close", "X", new Vector2(0.84f, 0.92f), new Vector2(0.96f, 0.98f), new Rgba(0.3f, 0.3f, 0.35f), 56f);

        if (rewarded)
        {
            var card = StandInUi.Panel("Confirmation", root, new Vector2(0.08f, 0.38f), new Vector2(0.92f, 0.62f), new Rgba(0.12f, 0.12f, 0.16f));
            StandInUi.Label(card.Node, "Question", "Close the video? You will lose your reward.", 44f, new Vector2(0.05f, 0.55f), new Vector2(0.95f, 0.9f));
            view.KeepWatchingButton = StandInUi.Button(card.Node, "KeepWatching", "Keep watching", new Vector2(0.05f, 0.1f), new Vector2(0.48f, 0.42f), new Rgba(0.2f, 0.55f, 0.3f));
            view.CloseVideoButton = StandInUi.Button(card.Node, "CloseVideo", "Close video", new Vector2(0.52f, 0.1f), new Vector2(0.95f, 0.42f), new Rgba(0.55f, 0.25f, 0.25f));
            view.Confirmation = card.Node;
            card.Node.SetActive(false);
        }

        return view;
    }
}
