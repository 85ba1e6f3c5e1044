using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>The offered skin's picture in the offer pop-up: it pops in from nothing.</summary>
public class UISkin : Component
{
    public UiImage? SkinImage;

    /// <summary>Shows <paramref name="sprite"/> and pops the picture in over half a second (game time, out-back easing).</summary>
    public void Initialize(Sprite sprite)
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        SetSkinImage(sprite);
        Transform.ScaleTo(1f, 0.5f).WithEase(Ease.OutBack);
    }

    /// <summary>Shows <paramref name="sprite"/> at its own size in pixels.</summary>
    public void SetSkinImage(Sprite sprite)
    {
        if (SkinImage is null)
        {
            EngineLog.Warning("The skin picture has no image to show the skin on.");
            return;
        }

        SkinImage.Sprite = sprite;
        SkinImage.Rect.SizeDelta = new Vector2(sprite.Width, sprite.Height);
    }
}
