using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// The gallery's end panels, pressed as a player presses them: the game that was played is the one
/// played again, and the episodes' saved progress is left as it was.
/// </summary>
public sealed class GalleryFlowTests
{
    private const string Game = "FlameThrowerGame";

    [Fact]
    public void Retry_after_a_lost_gallery_game_plays_the_same_game_again_and_it_can_be_won()
    {
        using var p = new MiniGamePlayer(Game);
        var progress = EpisodeProgress();
        p.Begin();

        // Left alone, the ghosts get away.
        Assert.False(p.WaitForLevelEnd(60));
        var fail = UIManager.Instance!.UIGameEnd!.UIFail!;
        p.Host.StepUntil(() => fail.retryButton.Node.ActiveInHierarchy, 10);
        p.Host.TapOn(fail.retryButton);

        var again = NextLevel(p);
        Assert.IsType<MiniGameGallery>(LevelManager.Instance!.currentEpisode);
        Assert.NotNull(again.Node.GetComponentInChildren<FlameThrowerGame>());
        Assert.False(UIManager.Instance!.SkinCanvas!.Node.ActiveInHierarchy);
        Assert.Equal(progress, EpisodeProgress());

        using var replay = new MiniGamePlayer(p.World, again.Node, Game);
        var won = (bool?)null;
        GamePlayManager.Instance!.OnLevelEnd += w => won = w;
        // The retried stage's story steps run at once up to the game.
        p.Host.StepUntil(() => GameStateController.Instance!.currentSequence is MiniGameSequence { MiniGameBase.OnSuccess: not null }, 10);
        p.Host.Step();
        MiniGameBots.All[Game].Win(replay);
        p.Host.StepUntil(() => won.HasValue, 30);
        Assert.True(won);
        Assert.Equal("Won", replay.Stage);
    }

    /// <summary>The gallery's last game: its win would close an episode if the gallery were one.</summary>
    private const string LastGame = "UVLightGame";

    [Theory]
    [InlineData(Game)]
    [InlineData(LastGame)]
    public void Play_again_after_a_won_gallery_game_plays_the_same_game_and_leaves_the_episodes_as_they_were(string game)
    {
        using var p = new MiniGamePlayer(game);
        Assert.Equal(LastGame, MiniGameGallery.Load()!.GameNames.Last());
        var progress = EpisodeProgress();
        p.Begin();
        var success = WinToTheSuccessPanel(p, game);
        p.Host.TapOn(success.playAgainButton);

        var again = NextLevel(p);
        Assert.IsType<MiniGameGallery>(LevelManager.Instance!.currentEpisode);
        Assert.Equal(game, again.Node.FindChild("Play")?.GetComponent<MiniGameSequence>()?.MiniGameBase?.GetType().Name);
        Assert.Equal(progress, EpisodeProgress());
    }

    /// <summary>A gallery game is worth no coins: its success panel offers no ad to multiply them, only the collect and play again.</summary>
    [Fact]
    public void A_gallery_games_success_panel_shows_no_multiplier_of_its_prize_of_nothing()
    {
        using var p = new MiniGamePlayer(Game);
        p.Begin();
        var success = WinToTheSuccessPanel(p, Game);

        Assert.Equal(0, LevelControllerBase.Instance!.prizeValue);
        Assert.Equal("0", success.moneyText.Text);
        Assert.False(success.nextLevelButton.Node.ActiveInHierarchy, "no claim by ad");
        Assert.False(success.dial.ActiveInHierarchy, "no multiplier dial");
        Assert.True(success.playAgainButton.Node.ActiveInHierarchy);
        p.Host.StepSeconds(UISuccess.SkipDelay + 0.1);
        Assert.True(success.skipButton.Node.ActiveInHierarchy, "the collect comes as ever");
    }

    /// <summary>Wins the game and steps until its success panel shows (past the store's review sheet, left with "Not now").</summary>
    private static UISuccess WinToTheSuccessPanel(MiniGamePlayer p, string game)
    {
        MiniGameBots.All[game].Win(p);
        Assert.True(p.WaitForLevelEnd(30));
        var success = UIManager.Instance!.UIGameEnd!.SuccessUI!;
        var review = p.World.StandIns.Facilities!.StoreReview;
        p.Host.StepUntil(() => success.Node.ActiveInHierarchy || review.Dialog is not null, 10);
        if (review.Dialog is { } sheet)
        {
            p.World.Tap(sheet.NotNowButton);
        }

        p.Host.StepUntil(() => success.playAgainButton.Node.ActiveInHierarchy, 10);
        return success;
    }

    /// <summary>The episode the player had selected, and each episode's current level and stage.</summary>
    private static string EpisodeProgress() =>
        DataManager.CurrentEpisodeId + ": " + string.Join(", ", LevelManager.Instance!.EpisodeDataStore!.EpisodeDataList
            .Where(e => !e.isFakeEpisode).Select(e => $"E{e.episodeId} L{e.CurrentLevel} S{e.CurrentStage}"));

    /// <summary>Steps until the gameplay scene has been loaded again with a level in it.</summary>
    private static LevelControllerBase NextLevel(MiniGamePlayer p)
    {
        p.Host.StepUntil(() => LevelControllerBase.Instance is { IsDestroyed: false } l && !ReferenceEquals(l.Node, p.Level), 10);
        p.Host.Step();
        return LevelControllerBase.Instance!;
    }
}
