using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Ads;
using Velmora.Brightloop;

namespace Tarnwey;

/// <summary>
/// The ad gallery (--scene AdGallery): buttons that ask the ad manager for a rewarded ad, an
/// interstitial and the banner exactly as the game's screens do (same rules and gates), open the
/// mediation SDK's debugger, and show the outcome of the last request. With <see cref="showOnStart"/>
/// ("rewarded" or "interstitial") it asks once by itself as soon as that ad is ready (window checks).
/// </summary>
public sealed class AdGallery : Component
{
    /// <summary>"rewarded", "interstitial" or empty: what to ask for once an ad is ready.</summary>
    public string showOnStart = string.Empty;

    private UiText? status;
    private UiText? outcome;
    private bool askedOnStart;

    /// <summary>The outcome of the last request ("finished", "skipped", "failed", "closed").</summary>
    public string LastOutcome { get; private set; } = string.Empty;

    public void ShowRewarded()
    {
        Report("rewarded: asked");
        AdManager.RequestRewarded("gallery", () => Report("rewarded: finished"), () => Report("rewarded: skipped"), () => Report("rewarded: failed"));
    }

    public void ShowInterstitial()
    {
        Report("interstitial: asked");
        AdManager.RequestInterstitial("gallery", () => Report("interstitial: closed"), () => Report("interstitial: failed"));
    }

    public void ShowBanner() => AdManager.Instance?.ShowBanner();

    public void ShowDebugger()
    {
        if (Node.Runtime.TryGetModule<VendorSdks>(out var vendors) && vendors!.Mediation is { } mediation)
        {
            mediation.ShowMediationDebugger();
        }
    }

    /// <summary>When woken: builds the gallery's canvas.</summary>
    protected override void OnWake()
    {
        var canvas = new SceneNode("AdGalleryCanvas", Node);
        canvas.AddComponent<UiCanvas>();
        Label(canvas, "Title", "Ad gallery", 72f, 0.88f, 0.96f);
        status = Label(canvas, "Status", string.Empty, 40f, 0.8f, 0.86f);
        outcome = Label(canvas, "Outcome", "No request yet", 44f, 0.72f, 0.78f);
        Button(canvas, "Rewarded ad", 0.58f, ShowRewarded);
        Button(canvas, "Interstitial", 0.46f, ShowInterstitial);
        Button(canvas, "Banner", 0.34f, ShowBanner);
        Button(canvas, "Mediation debugger", 0.22f, ShowDebugger);
    }

    /// <summary>Every frame: the SDK's state, and the request of <see cref="showOnStart"/> once its ad is ready.</summary>
    protected override void OnUpdate()
    {
        // Readiness is asked twice a second: each question of the SDK may log its consent warning.
        if (Node.Runtime.Clock.FrameCount % 30 != 0)
        {
            return;
        }

        var rewarded = BLSDK.IsRewardedReady("gallery", false);
        var interstitial = BLSDK.IsInterstitialReady("gallery");
        status!.Text = !BLSDK.InitializationComplete
            ? "Ads start once consent is given"
            : $"Rewarded {(rewarded ? "ready" : "loading")} · interstitial {(interstitial ? "ready" : "loading")}";
        if (askedOnStart)
        {
            return;
        }

        if (showOnStart == "rewarded" && rewarded)
        {
            askedOnStart = true;
            ShowRewarded();
        }
        else if (showOnStart == "interstitial" && interstitial)
        {
            askedOnStart = true;
            ShowInterstitial();
        }
    }

    private static UiText Label(SceneNode parent, string name, string text, float size, float bottom, float top)
    {
        var node = new SceneNode(name, parent);
        node.AddComponent<UiRect>().SetAnchorsAndOffsets(new Vector2(0.05f, bottom), new Vector2(0.95f, top), Vector2.Zero, Vector2.Zero);
        var label = node.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.BestFit = true;
        return label;
    }

    private static void Button(SceneNode parent, string text, float bottom, Action pressed)
    {
        var node = new SceneNode(text, parent);
        node.AddComponent<UiRect>().SetAnchorsAndOffsets(new Vector2(0.2f, bottom), new Vector2(0.8f, bottom + 0.09f), Vector2.Zero, Vector2.Zero);
        node.AddComponent<UiImage>().Color = new Rgba(0.25f, 0.3f, 0.45f);
        node.AddComponent<UiButton>().Clicked += pressed;
        Label(node, "Label", text, 48f, 0f, 1f).Rect.SetAnchorsAndOffsets(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
    }

    private void Report(string text)
    {
        LastOutcome = text;
        if (outcome is not null)
        {
            outcome.Text = text;
        }
    }
}
