using BraskTools.Extentions;
using System.Globalization;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Ui;

/// <summary>
/// The coin counter of the gameplay scene (<c>UIManager.Instance.CurrencyUI</c>). It does not follow
/// the saved coins by itself: it is told when to change. Its main act is the coin fly-in, a burst of
/// <see cref="moneyCount"/> coins that scatter from a point and fly into the counter, each adding its
/// share to the shown number with a punch of the counter's coin; the last one lands the number
/// exactly on the saved coins.
/// </summary>
public class CurrencyUI : Component
{
    public UiText? currencyText;

    /// <summary>The flying coin that every coin of a fly-in copies.</summary>
    public Template? moneyIconTemplate;

    /// <summary>The counter's coin: the flying coins land on it and it punches as each one arrives.</summary>
    public UiImage? moneyImage;

    /// <summary>Two corners of the area an origin-less fly-in starts from.</summary>
    public NodeTransform? moneyMaxPosition;
    public NodeTransform? moneyMinPosition;

    /// <summary>The number shown; it lags the saved coins while a fly-in runs.</summary>
    public int uiCurrency;

    /// <summary>Scatter size: 0.15 times the distance between the two corners (set when woken).</summary>
    public float randomRange;

    /// <summary>Coins per fly-in (at least 1).</summary>
    public int moneyCount = 8;

    /// <summary>The running punch of the coin, if any.</summary>
    public Tween? punch;

    /// <summary>Where the scatter comes from; a seeded one makes a fly-in repeat exactly (window previews).</summary>
    internal Random Scatter { get; set; } = WorldRandom.Source;

    /// <summary>Writes <see cref="uiCurrency"/> into the counter as a plain integer.</summary>
    public void UpdateCurrencyText()
    {
        if (currencyText is not null)
        {
            currencyText.Text = uiCurrency.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The counter jumps to the saved coins (after a purchase, for example).</summary>
    public void SetUpdatedCurrency()
    {
        uiCurrency = DataManager.Currency;
        UpdateCurrencyText();
    }

    /// <summary>Punches the counter's coin unless a punch is already running.</summary>
    public void Punch()
    {
        if (punch is { IsAlive: true } || moneyImage is null)
        {
            return;
        }

        punch = moneyImage.Transform.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.2f, 10, 1f);
    }

    /// <summary>
    /// The fly-in from the world point <paramref name="origin"/> with <paramref name="value"/> coins,
    /// which the caller has already added to the saved coins. Each coin but the last adds
    /// <c>value / moneyCount</c> (integer division) to the shown number; the last one shows the saved
    /// coins and then runs <paramref name="onComplete"/>. A medium haptic pulse (at most one per 0.1 s)
    /// marks each coin's start. Runs on game time.
    /// </summary>
    public void CurrencyAnimation(Vector3 origin, int value, Action? onComplete)
    {
        if (!CanFly(onComplete))
        {
            return;
        }

        var count = Math.Max(1, moneyCount);
        var share = value / count;
        for (var i = 0; i < count; i++)
        {
            var last = i == count - 1;
            var scatter = origin + new Vector3(Spread(randomRange / 2f), Spread(randomRange / 2f), 0f);
            Fly(origin, scatter, i * 0.1f, withHaptic: true, () =>
            {
                if (last)
                {
                    SetUpdatedCurrency();
                    onComplete?.Invoke();
                }
                else
                {
                    uiCurrency = uiCurrency.PlusHeld(share);
                    UpdateCurrencyText();
                }

                Punch();
            });
        }
    }

    /// <summary>
    /// The same fly-in from one random point of the corner area, quicker (coins 0.05 s apart), with a
    /// wider scatter, no haptics and no continuation; every coin adds its share and the last one
    /// shows the saved coins.
    /// </summary>
    public void CurrencyAnimation(int value)
    {
        if (!CanFly(null) || moneyMaxPosition is null || moneyMinPosition is null)
        {
            return;
        }

        var max = moneyMaxPosition.Position;
        var min = moneyMinPosition.Position;
        var origin = new Vector3(Between(min.X, max.X), Between(min.Y, max.Y), max.Z);
        var count = Math.Max(1, moneyCount);
        var share = value / count;
        for (var i = 0; i < count; i++)
        {
            var last = i == count - 1;
            var scatter = origin + new Vector3(Spread(randomRange), Spread(randomRange), 0f);
            Fly(origin, scatter, i * 0.05f, withHaptic: false, () =>
            {
                if (last)
                {
                    uiCurrency = DataManager.Currency;
                }
                else
                {
                    uiCurrency = uiCurrency.PlusHeld(share);
                }

                UpdateCurrencyText();
                Punch();
            });
        }
    }

    /// <summary>When woken: shows the saved coins and measures the scatter from the corner area.</summary>
    protected override void OnWake()
    {
        uiCurrency = DataManager.Currency;
        if (moneyMaxPosition is not null && moneyMinPosition is not null)
        {
            randomRange = 0.15f * Vector3.Distance(moneyMaxPosition.Position, moneyMinPosition.Position);
        }

        UpdateCurrencyText();
    }

    private float Spread(float half) => (float)((Scatter.NextDouble() * 2.0) - 1.0) * half;

    private float Between(float a, float b) => Math.Min(a, b) + ((float)Scatter.NextDouble() * Math.Abs(b - a));

    // Without a coin to copy or a place to land there is nothing to fly: the counter shows the saved
    // coins at once and the caller carries on, so a prize never leaves the end screen stuck.
    private bool CanFly(Action? onComplete)
    {
        if (moneyIconTemplate is not null && moneyImage is not null)
        {
            return true;
        }

        EngineLog.Error("The coin counter has no flying coin or no coin image: the coins are shown at once.");
        SetUpdatedCurrency();
        onComplete?.Invoke();
        return false;
    }

    private void Fly(Vector3 origin, Vector3 scatter, float delay, bool withHaptic, Action landed)
    {
        var coin = moneyIconTemplate!.InstantiateRoot(Node).Transform;

        // Beneath the counter's coin and number, so the coins sink into the coin that punches.
        coin.SetAsFirstSibling();
        coin.Position = origin;
        coin.LocalScale = Vector3.Zero;
        var target = moneyImage!.Transform.Position;
        var chain = Tweens.Chain().AppendInterval(delay);
        if (withHaptic)
        {
            chain.AppendCallback(() => HapticManager.Instance?.GenerateHapticWithInterval(HapticManager.HapticType.MediumImpact, 0.1f));
        }

        chain.Append(coin.MoveTo(scatter, 0.25f))
            .Join(coin.ScaleTo(1.2f, 0.25f))
            .Append(coin.MoveTo(target, 0.5f))
            .Join(coin.ScaleTo(1f, 0.5f))
            .OwnedBy(coin)
            .WhenDone(landed);
    }
}
