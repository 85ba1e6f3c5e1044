/*
 * Checks the tween methods of UI, mesh, sprite and sound components with one shared test. For each
 * kind the switch adds the component, sets a start value, creates a 1 s tween and supplies a read
 * function that maps the tweened value to a range of 0 to 1. The same two checks at 0.5 s and 1 s
 * then serve all kinds.
 */
using System.Numerics;
using Gloamery.Engine.Audio;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Engine.Tests.Motion;

public sealed class ElementTweenTests : MotionFixture
{
    /// <summary>
    /// A name added here needs its own case in the switch. Otherwise it falls to the default, which
    /// serves "spriteColour", and passes without testing anything new.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "anchored", "size", "fill", "colour", "fade", "groupFade", "meshNamedColour", "meshFade", "spriteColour", "soundVolume" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Element_tweens_are_half_way_at_mid_time_and_exact_at_the_end(string kind)
    {
        var node = Node();
        Func<float> read;
        Tween tween;
        switch (kind)
        {
            case "anchored":
                var rect = node.AddComponent<UiRect>();
                // No start position is set, so this case relies on a new UiRect having an anchored
                // Y of 0. Dividing by the target of 200 turns the middle, 100, into 0.5.
                tween = rect.MoveAnchoredTo(new Vector2(0, 200), 1f);
                read = () => rect.AnchoredPosition.Y / 200f;
                break;
            case "size":
                var sized = node.AddComponent<UiRect>();
                sized.SizeDelta = Vector2.Zero;
                tween = sized.SizeTo(new Vector2(100, 0), 1f);
                read = () => sized.SizeDelta.X / 100f;
                break;
            case "fill":
                var image = node.AddComponent<UiImage>();
                image.FillAmount = 0f;
                tween = image.FillTo(1f, 1f);
                read = () => image.FillAmount;
                break;
            case "colour":
                var tinted = node.AddComponent<UiImage>();
                tinted.Color = Rgba.Black;
                // From black, only red changes, so that channel is itself the progress of the
                // tween. The other colour cases use green or blue in the same way.
                tween = tinted.ColorTo(new Rgba(1f, 0f, 0f), 1f);
                read = () => tinted.Color.R;
                break;
            case "fade":
                var text = node.AddComponent<UiText>();
                text.Color = Rgba.White.WithAlpha(0f);
                tween = text.FadeTo(1f, 1f);
                read = () => text.Color.A;
                break;
            case "groupFade":
                var group = node.AddComponent<UiGroup>();
                group.Alpha = 0f;
                tween = group.FadeTo(1f, 1f);
                read = () => group.Alpha;
                break;
            case "meshNamedColour":
                var mesh = node.AddComponent<MeshVisual>();
                // The named colour needs a known start, and it is read back under the same name
                // rather than through the material's main Color.
                mesh.Material.SetColor("_Glow", Rgba.Black);
                tween = mesh.ColorTo("_Glow", new Rgba(0f, 1f, 0f), 1f);
                read = () => mesh.Material.GetColor("_Glow").G;
                break;
            case "meshFade":
                var faded = node.AddComponent<MeshVisual>();
                faded.Material.Color = Rgba.White.WithAlpha(0f);
                tween = faded.FadeTo(1f, 1f);
                read = () => faded.Material.Color.A;
                break;
            case "soundVolume":
                var source = node.AddComponent<SoundSource>();
                source.Volume = 0f;
                tween = source.FadeVolumeTo(1f, 1f);
                read = () => source.Volume;
                break;
            default:
                var sprite = node.AddComponent<SpriteVisual>();
                sprite.Color = Rgba.Black;
                tween = sprite.ColorTo(new Rgba(0f, 0f, 1f), 1f);
                read = () => sprite.Color.B;
                break;
        }

        // Set before the first frame, because the half-way check holds only for a curve that gives
        // 0.5 at mid-time.
        tween.WithEase(Ease.Linear);
        Seconds(0.5);
        Near(0.5f, read());
        Seconds(0.5);
        Near(1f, read());
        // Reaching the end value is not enough: the tween must also have ended in that same frame.
        Assert.False(tween.IsAlive);
    }
}
