using System.Collections;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;

/// <summary>The phone camera's button as the phone games use it: offered with a pulsing hand, and the flash of a photo.</summary>
public static class PhoneButton
{
    public const float FlashSeconds = 0.1f;
    public const float AfterFlashSeconds = 0.75f;

    /// <summary>Shows the click hint with the hand on the overlay's button, pulsing, and listens for one press.</summary>
    public static void Offer(UIRecordLanaPhone? phone, SceneNode? clickHint, NodeTransform? hintHand, Action onPressed)
    {
        clickHint?.SetActive(true);
        var button = phone?.clickButton;
        if (hintHand is not null && button is not null)
        {
            hintHand.Position = button.Transform.Position;
            hintHand.KillTweens();
            hintHand.LocalScale = Vector3.One;
            MiniGameHints.Pulse(hintHand);
        }

        button?.OnClick.AddListener(onPressed);
    }

    /// <summary>The flash: on for 0.1 s, off, then 0.75 s before <paramref name="then"/>.</summary>
    public static IEnumerator Flash(SceneNode? flashLight, Action then)
    {
        flashLight?.SetActive(true);
        yield return new WaitSeconds(FlashSeconds);
        flashLight?.SetActive(false);
        yield return new WaitSeconds(AfterFlashSeconds);
        then();
    }
}
