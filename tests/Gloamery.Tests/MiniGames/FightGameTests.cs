/*
 * Plays the fight level by tapping the dial well or badly and checks health, animation speed and
 * the way the fight ends. Player and opponent take turns: a good tap in attack hurts Lana, a bad
 * one in defence hurts Amber, and the other two outcomes leave health alone. The dial's Needle is
 * the signal that a tap counts, so the tests wait for it before each one, and the hidden Fight
 * Canvas tells them that the fight is over. Health and speed are read from the scene's text and
 * animators, as the player sees them.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>The fight on its gallery level: blows, the wind-up's slow motion, ignored taps and the direct level failure of a loss.</summary>
public sealed class FightGameTests
{
    /// <summary>
    /// The middle of the 1080 by 1920 view, used for the taps that should have no effect.
    /// </summary>
    private static readonly Vector2 Middle = new(540, 960);

    [Theory]
    [InlineData(true, "Lana")]
    [InlineData(false, "Amber")]
    public void Each_landed_blow_takes_35_and_the_third_shows_0_and_ends_the_fight(bool good, string loser)
    {
        using var p = new MiniGamePlayer("FightGame").Begin();
        Assert.Equal("100", HealthText(p, loser));
        var shown = new List<string>();
        var fills = new List<float>();
        var bar = p.Node(loser + " Health").FindChild("Bar")!.GetComponent<UiImage>()!;

        while (p.Shows("Fight Canvas"))
        {
            p.WaitUntil(() => p.Shows("Needle") || !p.Shows("Fight Canvas"), 15);
            if (!p.Shows("Fight Canvas"))
            {
                break;
            }

            // Half of the exchanges don't touch the loser, so the text is compared before and
            // after, and only a change is recorded as a blow.
            var before = HealthText(p, loser);
            if (good)
            {
                NeedleReader.TapGood(p);
            }
            else
            {
                NeedleReader.TapBad(p);
            }

            p.WaitUntil(() => p.Shows("Needle") || !p.Shows("Fight Canvas"), 15);
            if (HealthText(p, loser) != before)
            {
                shown.Add(HealthText(p, loser));
                fills.Add(bar.FillAmount);
            }
        }

        // 100 - 35 = 65, then 30; the third blow would give -5, which is shown as 0 with an empty
        // bar.
        Assert.Equal(["65", "30", "0"], shown);
        Assert.Equal([0.65f, 0.3f, 0f], fills.Select(f => MathF.Round(f, 3)));
        Assert.Equal(good, p.WaitForLevelEnd());
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f)]
    [InlineData(2f, 0.875f, 0.5f)]
    public void The_opponents_wind_up_slows_both_fighters_until_the_dial_shows(float attackTime, float halfSecondIn, float whenShown)
    {
        using var p = new MiniGamePlayer("FightGame");
        var fight = p.Find<FightGame>("Fight");
        // With one animation pair left, whichever exchange comes up uses the attack time under
        // test; it has to be set before Begin.
        var set = fight.fightAnimationPairs[0];
        set.attackTime = attackTime;
        fight.fightAnimationPairs = [set];
        p.Begin();

        NeedleReader.TapBad(p);
        p.WaitUntil(() => p.TextOf("Turn") == "DEFEND", 5);
        Assert.False(p.Shows("Needle"));
        p.Wait(0.5);
        // The speeds fit a straight fall from 1 to the final value over the attack time: with 2 s
        // and 0.5 at the end, half a second gives 1 - 0.5 × 0.5 / 2 = 0.875.
        Assert.Equal(halfSecondIn, Speed(p, "Lana"), 0.03f);
        Assert.Equal(Speed(p, "Lana"), Speed(p, "Amber"));

        // Taps during the wind-up go nowhere.
        p.Tap(Middle);
        Assert.Equal("100", HealthText(p, "Amber"));
        p.WaitUntil(() => p.Shows("Needle"), attackTime);
        Assert.Equal(whenShown, Speed(p, "Lana"), 0.01f);
        // The slow motion has to hold while the dial waits for a tap, not fall further or recover.
        p.Wait(0.3);
        Assert.Equal(whenShown, Speed(p, "Amber"), 0.01f);

        NeedleReader.TapGood(p);
        Assert.Equal(1f, Speed(p, "Lana"));
        Assert.Equal("100", HealthText(p, "Amber"));
    }

    [Fact]
    public void Taps_during_an_exchange_and_the_closing_second_go_nowhere()
    {
        using var p = new MiniGamePlayer("FightGame").Begin();

        NeedleReader.TapGood(p);
        for (var i = 0; i < 4; i++)
        {
            p.Tap(Middle);
        }

        p.WaitUntil(() => p.TextOf("Turn") == "DEFEND", 5);
        // Exactly one blow landed: had one of the four extra taps counted as a hit, Lana would
        // stand at 30 or less.
        Assert.Equal("65", HealthText(p, "Lana"));

        // Win on, and tap through the closing second after the last blow.
        while (HealthText(p, "Lana") != "0")
        {
            p.WaitUntil(() => p.Shows("Needle") || HealthText(p, "Lana") == "0", 15);
            if (p.Shows("Needle"))
            {
                NeedleReader.TapGood(p);
            }
        }

        // Taps in every round until the canvas goes; the single stage_complete below shows that
        // none of them ended the fight a second time.
        while (p.Shows("Fight Canvas"))
        {
            p.Tap(Middle);
        }

        Assert.True(p.WaitForLevelEnd());
        Assert.Single(p.Analytics, "stage_complete");
        Assert.DoesNotContain(p.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_lost_fight_fails_the_level_itself_a_second_after_the_end_test_without_the_failure_stage()
    {
        using var p = new MiniGamePlayer("FightGame").Begin();
        var lastBlow = -1L;
        while (lastBlow < 0)
        {
            p.WaitUntil(() => p.Shows("Needle"), 15);
            NeedleReader.TapBad(p);
            p.WaitUntil(() => p.Shows("Needle") || HealthText(p, "Amber") == "0", 15);
            if (HealthText(p, "Amber") == "0")
            {
                // The frame in which the text was first seen at 0, the start of the time measured
                // below.
                lastBlow = p.Host.Frame;
            }
        }

        // The blow, 0.75 s, 0.5 s, the end test, then the closing second.
        p.WaitUntil(() => p.LevelWon.HasValue, 5);
        // 0.75 + 0.5 + 1 = 2.25 s, with three frames of slack at 60 a second.
        Assert.Equal(2.25, (p.Host.Frame - lastBlow) * HeadlessHost.FrameSeconds, 0.05);
        Assert.False(p.LevelWon);
        // The stage is still the game's own, so no separate failure stage was entered on the way
        // to the lost level.
        Assert.Equal("Play", p.Stage);
        Assert.Equal(["level_fail", "stage_fail"], p.Analytics.Where(a => a.EndsWith("_fail", StringComparison.Ordinal)));
        Assert.Equal([UILevelPointState.Wrong], p.Dots);
        Assert.False(LevelControllerBase.Instance!.IsPlayedBefore);
        Assert.DoesNotContain(p.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    private static string HealthText(MiniGamePlayer p, string who) => p.Node(who + " Health").FindChild("Health")!.GetComponent<UiText>()!.Text;

    private static float Speed(MiniGamePlayer p, string who) =>
        p.Node(who).GetComponentInChildren<ClipAnimator>()!.GetFloat(CharacterAnimationController.SpeedParameter);
}
