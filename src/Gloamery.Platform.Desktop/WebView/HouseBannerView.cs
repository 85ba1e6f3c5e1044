using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Ads;

namespace Gloamery.Platform.Desktop.WebView;

/// <summary>
/// A house banner as the desktop web view draws it: the creative's image at the bottom centre, in the
/// 320 × 50 box scaled three reference pixels per point. Tapping it is a click.
/// </summary>
public sealed class HouseBannerView
{
    /// <summary>Reference pixels per banner point.</summary>
    public const float Scale = 3f;

    private HouseBannerView(SceneNode root) => Root = root;

    public SceneNode Root { get; }

    public UiRawImage Image { get; private set; } = null!;

    public UiButton Button { get; private set; } = null!;

    public static HouseBannerView Build(SceneNode parent, TextureRef picture)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = StandInUi.Canvas("HouseBanner", parent, ScreenLayers.Banner);
        var view = new HouseBannerView(root);
        var half = new Vector2(320f, 50f) * Scale / 2f;
        var node = StandInUi.Element("Banner", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-half.X, 0f), new Vector2(half.X, 2f * half.Y));
        view.Image = node.AddComponent<UiRawImage>();
        view.Image.Texture = picture;
        view.Button = node.AddComponent<UiButton>();
        return view;
    }
}
