/*
 * Checks two coin displays in a world loaded with the gameplay scene: the scene's own counter,
 * reached through UIManager, and a plain counter that PlainCounter builds by hand. Both are driven
 * by writing the shared DataManager.Currency and stepping game time. The scene's counter keeps its
 * text until SetUpdatedCurrency or CurrencyAnimation is called, while the plain one reacts to the
 * write itself. The order of write, call and step therefore decides what a test sees.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Haptics;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>The coin counter's fly-in on the shipped gameplay scene, and the plain counter that follows every change of the coins.</summary>
public sealed class CoinCounterTests : IDisposable
{
    private readonly GameTestWorld _world = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own world. The scene
    /// has to be loaded before Counter is read, because that property goes through
    /// UIManager.Instance.
    /// </summary>
    public CoinCounterTests()
    {
        _world.LoadGameScene();
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    private static CurrencyUI Counter => UIManager.Instance!.CurrencyUI!;

    /// <summary>
    /// Eight coins carry prize / 8 each in whole numbers, and the last one adds the remainder: 150
    /// / 8 gives 18, seven coins reach 126, and the eighth jumps to 150. A prize of 5 gives a share
    /// of 0, so nothing shows until the last coin.
    /// </summary>
    public static TheoryData<int, int[]> FlyIns => new()
    {
        // prize, what the counter shows after each coin (above the old balance of 40)
        { 150, [18, 36, 54, 72, 90, 108, 126, 150] },
        { 5, [0, 0, 0, 0, 0, 0, 0, 5] },
        { 8, [1, 2, 3, 4, 5, 6, 7, 8] },
    };

    [Theory]
    [MemberData(nameof(FlyIns))]
    public void A_fly_in_climbs_by_its_share_per_coin_and_the_last_coin_lands_on_the_saved_coins(int prize, int[] steps)
    {
        // The saved coins are raised before the animation is asked for, and the text must still
        // read 40 at that point, or the climb would start from the wrong number.
        DataManager.Currency = 40;
        Counter.SetUpdatedCurrency();
        DataManager.Currency += prize;
        Assert.Equal("40", Counter.currencyText!.Text);

        var completed = 0;
        var completedAt = new List<string>();
        Counter.CurrencyAnimation(new Vector3(540, 900, 0), prize, () =>
        {
            // The text is recorded inside the callback, which proves that the full balance is
            // already on screen when completion is reported.
            completed++;
            completedAt.Add(Counter.currencyText.Text);
        });

        var shown = new List<int>();
        var pulses = _world.Haptics.Count(HapticPulse.MediumImpact);
        for (var frame = 0; frame < 120; frame++)
        {
            var before = Counter.uiCurrency;
            var landedBefore = LandedCoins();
            _world.Step();
            // One entry is added per coin that landed in this step. If two landed in the same
            // frame, the same value would be entered twice.
            for (var landed = landedBefore; landed < LandedCoins(); landed++)
            {
                shown.Add(Counter.uiCurrency - 40);
            }

            Assert.True(Counter.uiCurrency >= before, "the counter never goes back");
        }

        Assert.Equal(steps, shown);
        Assert.Equal(1, completed);
        Assert.Equal([(40 + prize).ToString(System.Globalization.CultureInfo.InvariantCulture)], completedAt);
        // Landed coins stay under the counter as children, which is also what lets LandedCoins go
        // on counting them.
        Assert.Equal(8, Counter.Node.GetComponentsInChildren<UiImage>().Count(i => i.Node.Name == "Flying Coin"));

        // A medium pulse as coins start; the limit (one per 0.1 s of game time) equals their spacing,
        // so a start that falls a hair inside it stays silent.
        Assert.InRange(_world.Haptics.Count(HapticPulse.MediumImpact) - pulses, 4, 8);
    }

    [Fact]
    public void The_counter_is_told_when_to_change_and_the_whole_fly_in_lasts_one_and_a_half_seconds()
    {
        DataManager.Currency = 300;
        Assert.Equal("0", Counter.currencyText!.Text);
        Counter.SetUpdatedCurrency();
        Assert.Equal("300", Counter.currencyText.Text);

        DataManager.Currency = 450;
        var done = false;
        Counter.CurrencyAnimation(new Vector3(540, 900, 0), 150, () => done = true);
        _world.StepSeconds(1.40);
        Assert.False(done);
        _world.StepSeconds(0.1);
        Assert.True(done);
        Assert.Equal("450", Counter.currencyText.Text);
    }

    /// <summary>
    /// A gain is measured against the old balance: 50 on 10,000 is 0.5% and shows at once, 200 is
    /// 2% and is counted. Losses and a change of zero are counted too. One percent of a balance of
    /// 0 is 0, so a gain of 1 is not below it.
    /// </summary>
    public static TheoryData<int, int, string, bool> PlainChanges => new()
    {
        // balance, change, final text, counted (false: shown at once)
        { 10_000, 50, "10.0K", false },
        { 10_000, 200, "10.2K", true },
        { 10_000, -300, "9.7K", true },
        { 10_000, 0, "10.0K", true },
        { 0, 1, "1", true },
    };

    [Theory]
    [MemberData(nameof(PlainChanges))]
    public void The_plain_counter_shows_gains_below_one_percent_at_once_and_counts_the_rest_over_half_a_second(int balance, int change, string final, bool counted)
    {
        DataManager.Currency = balance;
        var counter = PlainCounter();
        _world.Step();
        DataManager.Currency += change;

        // The write itself updates currencyOld, before any frame passes, even when the text still
        // has to count towards it.
        Assert.Equal(balance + change, counter.currencyOld);
        Assert.Equal(counted, counter.curTween is { IsAlive: true });
        if (!counted)
        {
            Assert.Equal(final, counter.CurrencyText!.Text);
            return;
        }

        // After 0.45 s the count still runs; 0.06 s more makes 0.51 s, just past its end.
        _world.StepSeconds(0.45);
        Assert.True(counter.curTween!.IsAlive);
        _world.StepSeconds(0.06);
        Assert.Equal(final, counter.CurrencyText!.Text);
        Assert.False(counter.curTween.IsAlive);
    }

    [Fact]
    public void A_change_during_a_count_starts_a_new_count_from_the_value_last_counted_to()
    {
        DataManager.Currency = 500;
        var counter = PlainCounter();
        _world.Step();

        DataManager.Currency -= 300;
        _world.StepSeconds(0.1);
        var midway = int.Parse(counter.CurrencyText!.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 300, 480);

        // From 200 (the last target) up to 300, not on from where the first count stood.
        DataManager.Currency += 100;
        _world.Step();
        // Going on from midway would give 300 or more, so 200 to 215 after one step tells the two
        // starting points apart.
        Assert.InRange(int.Parse(counter.CurrencyText.Text, System.Globalization.CultureInfo.InvariantCulture), 200, 215);
        _world.StepSeconds(0.5);
        Assert.Equal("300", counter.CurrencyText.Text);
    }

    [Fact]
    public void The_plain_counter_stops_following_the_coins_once_it_is_gone()
    {
        var counter = PlainCounter();
        _world.Step();
        SceneNode.Destroy(counter.Node);
        _world.Step();
        // The text can still be read after its node is destroyed, so a counter that went on
        // listening would show the change here.
        DataManager.Currency = 5_000;
        Assert.Equal("0", counter.CurrencyText!.Text);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(40)]
    public void The_counter_keeps_any_coin_count_inside_its_panel(int coins)
    {
        DataManager.Currency = coins;
        Counter.SetUpdatedCurrency();
        _world.Step();

        var text = Counter.currencyText!;
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
        // A single line equal to the whole text means that the number was neither wrapped nor cut.
        Assert.Equal([text.Text], text.Lines);
        Assert.True(text.PreferredSize.X <= text.Rect.Size.X, $"\"{text.Text}\" is {text.PreferredSize.X} wide in a {text.Rect.Size.X} box");
        if (coins is >= 0 and < 1000)
        {
            Assert.Equal(text.FontSize, text.ShownFontSize);
        }
    }

    /// <summary>
    /// Being within 0.01 of the money image is not enough: a coin whose tween still runs has not
    /// landed yet.
    /// </summary>
    private static int LandedCoins() =>
        Counter.Node.GetComponentsInChildren<UiImage>().Count(i => i.Node.Name == "Flying Coin" && Vector3.Distance(i.Transform.Position, Counter.moneyImage!.Transform.Position) < 0.01f && !Gloamery.Engine.Motion.Tweens.IsTweening(i.Transform));

    /// <summary>
    /// Callers step the world once after this and before they touch the coins or the node, so the
    /// new component has lived through a frame.
    /// </summary>
    private static UICurrency PlainCounter()
    {
        var canvas = new SceneNode("Market Canvas");
        canvas.AddComponent<UiCanvas>();
        var node = new SceneNode("Coins", canvas);
        node.AddComponent<UiRect>().SizeDelta = new Vector2(300, 90);
        var text = node.AddComponent<UiText>();
        var counter = node.AddComponent<UICurrency>();
        counter.CurrencyText = text;
        return counter;
    }
}
