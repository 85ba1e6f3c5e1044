using BraskTools.Extentions;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Ui;

/// <summary>
/// A plain coin counter that follows every change of the saved coins, in the short form (12.3K). A
/// gain below one percent of the new balance shows at once; anything else (a bigger gain, a
/// purchase) counts up or down over half a second of game time.
/// </summary>
public class UICurrency : Component
{
    public const float CountSeconds = 0.5f;

    public UiText? CurrencyText;

    /// <summary>The value last shown or counted to.</summary>
    public float currencyOld;

    /// <summary>The running count, if any.</summary>
    public Tween? curTween;

    /// <summary>On every change of the saved coins: a new count from the value last counted to.</summary>
    public void CurrencyUpdated()
    {
        // Stopped where it is: the new count starts from the last target, not from the number on screen.
        curTween?.Kill();
        curTween = null;
        var now = DataManager.Currency;
        var gain = (double)now - currencyOld;
        if (gain > 0 && gain * 100 < now)
        {
            Show(now);
            currencyOld = now;
            return;
        }

        curTween = Tweens.Value(currencyOld, now, CountSeconds, value => Show(Nearest(value))).OwnedBy(this);
        currencyOld = now;
    }

    /// <summary>Before the first frame: shows the coins and follows their changes.</summary>
    protected override void OnStart()
    {
        Show(DataManager.Currency);
        currencyOld = DataManager.Currency;
        DataManager.OnCurrencyUpdate += CurrencyUpdated;
    }

    protected override void OnDestroy() => DataManager.OnCurrencyUpdate -= CurrencyUpdated;

    private static int Nearest(float value) => value >= int.MaxValue ? int.MaxValue : (int)MathF.Round(value);

    private void Show(int coins)
    {
        if (CurrencyText is not null)
        {
            CurrencyText.Text = coins.LargeIntToString();
        }
    }
}
