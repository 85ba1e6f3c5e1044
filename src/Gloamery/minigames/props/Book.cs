using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Ui;

/// <summary>
/// A two-page book whose texts appear one at a time: each new text goes to the other page than the
/// last one and fades in there, while the text already shown fades out; only the newest stays. While
/// the player skips, texts change at once.
/// </summary>
public class Book : Component
{
    public const float FadeOutSeconds = 0.5f;
    public const float FadeInSeconds = 1f;

    public UiText? leftPageLabel;
    public UiText? rightPageLabel;
    public string leftText = string.Empty;
    public string rightText = string.Empty;

    /// <summary>The page the next text goes to.</summary>
    public bool isLeft = true;

    /// <summary>Kept for content that sets it; no operation of the book reads it (the fade-out takes 0.5 s).</summary>
    public float delay = 0.5f;

    /// <summary>Shows the text of <paramref name="textKey"/> (the key itself when the table has none) on the next page.</summary>
    public void SetText(string textKey)
    {
        if (leftText.Length > 0)
        {
            Fade(leftPageLabel, 0f, FadeOutSeconds);
            leftText = string.Empty;
        }

        if (rightText.Length > 0)
        {
            Fade(rightPageLabel, 0f, FadeOutSeconds);
            rightText = string.Empty;
        }

        var page = isLeft ? leftPageLabel : rightPageLabel;
        if (page is not null)
        {
            page.Text = TextManager.Instance?.GetTextByKey(textKey) ?? textKey;
            Fade(page, 1f, FadeInSeconds);
        }

        if (isLeft)
        {
            leftText = textKey;
        }
        else
        {
            rightText = textKey;
        }

        isLeft = !isLeft;
    }

    /// <summary>Both pages blank at once; the next text goes to the left page.</summary>
    public void CleanSlate()
    {
        isLeft = true;
        leftText = string.Empty;
        rightText = string.Empty;
        Fade(leftPageLabel, 0f, 0f);
        Fade(rightPageLabel, 0f, 0f);
    }

    public void SetDelay(float d) => delay = d;

    /// <summary>When the book starts (before its first frame): blank pages.</summary>
    protected override void OnStart() => CleanSlate();

    // One fade per page at a time: a text fading in where the previous one is still fading out takes over.
    private static void Fade(UiText? label, float alpha, float seconds)
    {
        if (label is null)
        {
            return;
        }

        Tweens.Kill(label);
        seconds = StorySkip.Seconds(seconds);
        if (seconds <= 0f)
        {
            label.Alpha = alpha;
            return;
        }

        label.FadeTo(alpha, seconds);
    }
}
