using System.Numerics;
using Gloamery.Engine.Ui;

namespace Gloamery.Engine.Motion;

/// <summary>
/// Tweens of UI elements. Each tween's target is the element, so <see cref="Tweens.Kill"/> with it stops
/// them and they die silently when the element is destroyed.
/// </summary>
public static class UiTweens
{
    /// <summary>Moves the rectangle's anchored position (reference pixels from its anchors).</summary>
    public static Vector2Tween MoveAnchoredTo(this UiRect rect, Vector2 anchoredPosition, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, anchoredPosition, duration).OwnedBy(rect);

    /// <summary>Changes the rectangle's size delta (its size beyond what the anchors give).</summary>
    public static Vector2Tween SizeTo(this UiRect rect, Vector2 sizeDelta, float duration) =>
        Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, sizeDelta, duration).OwnedBy(rect);

    /// <summary>Fills (or empties) a filled image to <paramref name="amount"/> (0..1).</summary>
    public static FloatTween FillTo(this UiImage image, float amount, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, amount, duration).OwnedBy(image);

    /// <summary>Changes an image's or text's colour, alpha included.</summary>
    public static RgbaTween ColorTo(this UiGraphic graphic, Rgba color, float duration) =>
        Tweens.To(() => graphic.Color, v => graphic.Color = v, color, duration).OwnedBy(graphic);

    /// <summary>Fades an image or text to <paramref name="alpha"/>, leaving its colour.</summary>
    public static FloatTween FadeTo(this UiGraphic graphic, float alpha, float duration) =>
        Tweens.To(() => graphic.Alpha, v => graphic.Alpha = v, alpha, duration).OwnedBy(graphic);

    /// <summary>Fades a whole group (and everything below it) to <paramref name="alpha"/>.</summary>
    public static FloatTween FadeTo(this UiGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, v => group.Alpha = v, alpha, duration).OwnedBy(group);
}
