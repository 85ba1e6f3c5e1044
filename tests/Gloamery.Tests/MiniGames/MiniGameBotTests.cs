using Gloamery.Engine;
using Gloamery.Tests.Episodes;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>Every gallery game, played by its bot through the finger alone: won, and lost where it can be lost.</summary>
public sealed class MiniGameBotTests
{
    public static TheoryData<string, bool> Plays()
    {
        var data = new TheoryData<string, bool>();
        foreach (var game in GalleryGames())
        {
            data.Add(game, true);
            if (MiniGameBots.All.TryGetValue(game, out var bot) && bot.Lose is not null)
            {
                data.Add(game, false);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_bot_plays_the_gallery_level_to_its_outcome(string game, bool win)
    {
        Assert.True(MiniGameBots.All.TryGetValue(game, out var bot), $"the gallery game {game} has no bot in {nameof(MiniGameBots)}");
        using var p = new MiniGamePlayer(game);
        var overlaps = new OverlapWatch();
        using var looking = overlaps.LookWhilePlaying(p.Host.Runtime, game);
        p.Begin();

        (win ? bot!.Win : bot!.Lose!)(p);
        var won = p.WaitForLevelEnd(30);

        Assert.Equal(win, won);
        if (win)
        {
            Assert.Equal("Won", p.Stage);
            Assert.Contains("stage_complete", p.Analytics);
        }
        else
        {
            Assert.Equal(bot.LossFailsLevelDirectly ? "Play" : "Lost", p.Stage);
            Assert.Equal(["level_fail", "stage_fail"], p.Analytics.Where(a => a is "level_fail" or "stage_fail"));
        }

        Assert.Equal([win ? UILevelPointState.Correct : UILevelPointState.Wrong], p.Dots);

        // The game is over: its banner and hint hands have gone with it.
        var played = p.Level.GetComponentsInChildren<MiniGameBase>(includeInactive: true).Single(g => g.GetType().Name == game);
        Assert.Empty(InstructionReader.Drawn(InstructionReader.Of(played)));

        // Nothing was drawn inside anything as the game opened, nor after it, where the game left its pieces.
        Assert.True(overlaps.Found.Count == 0, string.Join("\n", overlaps.Found));

        Assert.DoesNotContain(p.Log.Lines, l => l.Level == LogLevel.Error);
    }

    public static TheoryData<string> Games() => new(GalleryGames());

    /// <summary>
    /// The same winning path within a person's limits (looks four times a second, answers 0.3 s later,
    /// lands a few pixels off, drags at a hand's pace): a game only a machine can win is a content fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(Games))]
    public void A_bot_with_a_persons_eye_and_hand_wins_the_gallery_level(string game)
    {
        Assert.True(MiniGameBots.All.TryGetValue(game, out var bot), $"the gallery game {game} has no bot in {nameof(MiniGameBots)}");
        using var p = new MiniGamePlayer(game, hand: new HumanHand(HumanHand.SeedOf(game)));
        p.Begin();

        bot!.Win(p);

        Assert.True(p.WaitForLevelEnd(30), $"{game} was lost by a person's hand");
        Assert.Equal("Won", p.Stage);
        Assert.DoesNotContain(p.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static IEnumerable<string> GalleryGames()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content", "Levels", "MiniGames");
        return Directory.EnumerateFiles(root, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;
    }
}
