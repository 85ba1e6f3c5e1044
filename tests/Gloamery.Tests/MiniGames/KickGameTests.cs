/*
 * Plays the door and window kick games on their levels and checks the two needle functions on
 * plain numbers. NeedleReader supplies the good and bad taps, so the level tests need no fixed
 * timing for their kicks. After Begin, a test kicks, checks things such as the dial, the body
 * clips or the haptics, and then waits for the level to end. Each level test has its own player
 * and disposes it.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Physics;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>The door and window kicks, played on their gallery levels: weak kicks retry, late and early taps go nowhere, a good kick wins.</summary>
public sealed class KickGameTests
{
    private static readonly Vector2 Middle = new(540, 960);

    /// <summary>Only taps strictly inside the window are good; its borders are bad (the window kick shares the door's window).</summary>
    [Theory]
    [InlineData(FightGame.GoodLow, FightGame.GoodHigh, 0.38f, false)]
    [InlineData(FightGame.GoodLow, FightGame.GoodHigh, 0.62f, false)]
    [InlineData(FightGame.GoodLow, FightGame.GoodHigh, 0.381f, true)]
    [InlineData(FightGame.GoodLow, FightGame.GoodHigh, 0.619f, true)]
    [InlineData(DoorCrashGame.GoodLow, DoorCrashGame.GoodHigh, 0.4f, false)]
    [InlineData(DoorCrashGame.GoodLow, DoorCrashGame.GoodHigh, 0.6f, false)]
    [InlineData(DoorCrashGame.GoodLow, DoorCrashGame.GoodHigh, 0.5f, true)]
    [InlineData(DoorCrashGame.GoodLow, DoorCrashGame.GoodHigh, 0.39f, false)]
    public void The_window_borders_are_bad_taps(float low, float high, float value, bool good) =>
        Assert.Equal(good, TimingNeedle.IsGood(value, low, high));

    /// <summary>
    /// A swing there and back takes two seconds, so whole pairs of seconds drop out: 2.75 leaves
    /// 0.75 on the way up, while 1.5 is half way back at 0.5. Values must agree to four decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(2.75f, 0.75f)]
    public void The_needle_swings_there_in_one_second_and_back_in_the_next(float seconds, float value) =>
        Assert.Equal(value, TimingNeedle.PingPong(seconds, 1f), 4);

    [Theory]
    [InlineData("DoorCrashGame")]
    [InlineData("WindowCrashGame")]
    public void A_weak_kick_hides_the_dial_for_a_second_ignores_taps_then_lets_the_player_try_again(string game)
    {
        using var p = new MiniGamePlayer(game);
        p.Begin();
        // Taken before the kick, so the check below counts new pulses alone: the bad tap adds one
        // and the tap on the hidden dial adds none.
        var pulses = p.Haptics.Total;

        NeedleReader.TapBad(p);
        Assert.False(p.Shows("Needle"));
        p.Wait(0.2);
        Assert.Equal("Kick", p.BodyClip(game == "DoorCrashGame" ? "Alice" : "Amber"));
        p.Tap(Middle);
        p.Wait(0.25);
        Assert.Equal(pulses + 1, p.Haptics.Total);
        Assert.False(p.Shows("Needle"));

        // About 0.45 seconds have passed, so up to 1.0 more covers the second the dial stays
        // hidden. The level must still be undecided when it returns.
        p.WaitUntil(() => p.Shows("Needle"), 1.0);
        Assert.Null(p.LevelWon);
        NeedleReader.TapGood(p);
        Assert.True(p.WaitForLevelEnd());
        Assert.DoesNotContain(p.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_door_gives_at_once_on_a_good_kick_and_later_taps_go_nowhere()
    {
        using var p = new MiniGamePlayer("DoorCrashGame");
        p.Begin();

        NeedleReader.TapGood(p);
        // No further wait comes before this check: the stage is won as soon as the tap returns.
        Assert.Equal("Won", p.Stage);
        Assert.Contains("stage_complete", p.Analytics);
        for (var i = 0; i < 3; i++)
        {
            p.Tap(Middle);
        }

        Assert.True(p.WaitForLevelEnd());
        Assert.Single(p.Analytics, "stage_complete");
        Assert.DoesNotContain(p.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_window_hears_no_tap_in_its_first_second_and_a_good_kick_throws_the_pieces_away_from_the_kicker()
    {
        using var p = new MiniGamePlayer("WindowCrashGame");
        p.Begin();
        Assert.True(p.Shows("Window Camera"));
        Assert.False(p.Shows("Needle"));
        var needle = p.Node("Needle").Transform;
        var before = needle.LocalRotation;
        p.Wait(0.3);
        Assert.NotEqual(before, needle.LocalRotation);

        // The needle swings hidden in the first second; a tap there is lost even when it is in the window.
        p.WaitUntil(() => MathF.Abs(NeedleReader.Angle(p) - NeedleReader.WindowMiddle(p)) <= 2f, 0.9);
        // This tap would win if it were heard, so an undecided level and an idle Amber prove it
        // was dropped.
        p.Tap(Middle);
        p.WaitUntil(() => p.Shows("Needle"), 1.0);
        Assert.Null(p.LevelWon);
        Assert.Equal("Idle", p.BodyClip("Amber"));

        NeedleReader.TapGood(p);
        Assert.False(p.Shows("Needle"));
        Assert.Equal("KickHard", p.BodyClip("Amber"));
        Assert.True(p.Shows("Pane"));
        p.WaitUntil(() => !p.Shows("Pane"), 0.5);
        var kicker = p.Node("Amber").Transform.Position;
        Assert.False(p.Shows("Window Camera"));
        var pieces = p.Node("Pieces").GetComponentsInChildren<PhysicsBody>();
        Assert.Equal(16, pieces.Count);
        foreach (var piece in pieces)
        {
            Assert.True(piece.Node.ActiveInHierarchy && piece.IsDynamic && piece.UseGravity);
            // The dot product gives the speed along the line away from the kicker, wanted as 15
            // within 0.5. It is read on the frame the pane is seen gone, before gravity has time
            // to bend the flight.
            var away = Vector3.Normalize(piece.Transform.Position - kicker);
            Assert.Equal(15f, Vector3.Dot(piece.Velocity, away), 0.5f);
        }

        Assert.Equal("Won", p.Stage);
        Assert.True(p.WaitForLevelEnd());
    }
}
