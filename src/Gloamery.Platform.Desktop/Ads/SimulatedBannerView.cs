/*
 * Builds the banner's nodes under a given parent and hands back a view holding its root, button
 * and label; click handling is left to the caller, since nothing here subscribes to the button.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Ads;

namespace Gloamery.Platform.Desktop.Ads;

/// <summary>The simulated 320 × 50 banner at the bottom centre (three reference pixels per point); tapping it is a click.</summary>
public sealed class SimulatedBannerView
{
    private SimulatedBannerView(SceneNode root) => Root = root;

    public SceneNode Root { get; }

    /// <summary>
    /// Null only until Build assigns it; the private constructor keeps a half-built view from
    /// callers.
    /// </summary>
    public UiButton Button { get; private set; } = null!;

    public UiText Label { get; private set; } = null!;

    public static SimulatedBannerView Build(SceneNode parent, string network)
    {
        var root = StandInUi.Canvas("SimulatedBanner", parent, ScreenLayers.Banner);
        var view = new SimulatedBannerView(root);
        // Both anchors sit at the bottom centre, so the offsets alone set the size: 960 × 150
        // reference pixels, or 320 × 50 points times three.
        var node = StandInUi.Element("Banner", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-480f, 0f), new Vector2(480f, 150f));
        node.AddComponent<UiImage>().Color = new Rgba(0.85f, 0.85f, 0.9f);
        view.Button = node.AddComponent<UiButton>();
        view.Label = StandInUi.Label(node, "Label", $"Simulated banner · {network} · 320 × 50", 36f, new Vector2(0.03f, 0.1f), new Vector2(0.97f, 0.9f));
        view.Label.Color = new Rgba(0.1f, 0.1f, 0.15f);
        return view;
    }
}
