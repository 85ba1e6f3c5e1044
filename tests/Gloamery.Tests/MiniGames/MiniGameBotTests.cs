using Gloamery.Engine;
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

        Assert.DoesNotContain(p.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static IEnumerable<string> GalleryGames()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content", "Levels", "MiniGames");
        return Directory.EnumerateFiles(root, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;
    }
}
