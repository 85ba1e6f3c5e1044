using System.Diagnostics;
using Gloamery.Engine;
using Gloamery.TestKit;

namespace Gloamery.Benchmarks;

/// <summary>
/// One shipped level played to its success panel, then again with the panel's play again (a whole
/// reload of the gameplay scene each time), as a player replaying it would: fullscreen ads are
/// watched to their close button, the store's review sheet is left with "Not now", a choice is
/// answered with its first option. After every play the managed heap (after a full collection),
/// the resident set and the scene's node count are read, so growth across reloads shows.
/// The level must be one the story plays to its end without a mini-game (the parlour).
/// </summary>
internal sealed class LevelReplays
{
    private LevelReplays()
    {
    }

    public List<PlayFigure> Levels { get; } = [];

    /// <summary>Managed heap after a full collection, resident set and node count after each play, in order.</summary>
    public List<(long HeapBytes, long ResidentBytes, int Nodes)> After { get; } = [];

    /// <param name="levels">How many plays (the first and its replays).</param>
    /// <param name="episode">The shipped episode whose current level is played.</param>
    /// <param name="afterFrame">Runs after every stepped frame (a window draws it).</param>
    public static LevelReplays Play(int levels, int episode = 2, bool reportEach = false, Action<GameTestWorld>? opened = null)
    {
        var replays = new LevelReplays();
        using var world = new GameTestWorld(content: GameContent.Shipped);
        opened?.Invoke(world);
        DataManager.CurrentEpisodeId = episode;
        Gloamery.Engine.Storage.SavedSettings.SetInt(LevelControllerBase.SkinOfferShownKey, 1);
        world.LoadGameScene();
        LevelManager.Instance!.SetCurrentEpisode(LevelManager.Instance.EpisodeDataStore!.GetEpisodeById(episode)!);
        world.StartLevel();
        for (var i = 0; i < levels; i++)
        {
            var meter = PlayMeter.Start(world.Runtime);
            PlayToSuccess(world);
            var figure = meter.Stop($"play {i + 1}");
            replays.Levels.Add(figure);
            PlayAgain(world);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            replays.After.Add((GC.GetTotalMemory(forceFullCollection: true), Process.GetCurrentProcess().WorkingSet64, world.Runtime.AllNodes().Count()));
            if (reportEach)
            {
                var (heap, rss, nodes) = replays.After[^1];
                Console.WriteLine($"{figure}   after reload: heap {heap / 1024.0 / 1024.0:0.0} MB, rss {rss / 1024.0 / 1024.0:0} MB, {nodes} nodes");
            }
        }

        return replays;
    }

    private static void PlayToSuccess(GameTestWorld world)
    {
        var end = UIManager.Instance!.UIGameEnd!;
        var speech = UIManager.Instance.UIGamePlay!.UISpeech!;
        var review = world.StandIns.Facilities!.StoreReview;
        while (end.SuccessUI is not { Node.ActiveInHierarchy: true })
        {
            world.StepUntil(() => end.SuccessUI is { Node.ActiveInHierarchy: true } || review.Dialog is not null || Ads(world).IsShowingFullscreen || speech.Options!.ActiveInHierarchy, 120);
            if (review.Dialog is { } sheet)
            {
                world.Tap(sheet.NotNowButton);
            }
            else if (Ads(world).IsShowingFullscreen)
            {
                WatchAd(world);
            }
            else if (speech.Options!.ActiveInHierarchy && speech.UIOptionButton1!.Button!.Interactable)
            {
                world.Tap(speech.UIOptionButton1.Button);
                world.Step();
            }
            else if (speech.Options.ActiveInHierarchy)
            {
                world.Step();
            }
        }
    }

    private static void PlayAgain(GameTestWorld world)
    {
        var success = UIManager.Instance!.UIGameEnd!.SuccessUI!;
        world.StepUntil(() => success.playAgainButton is { Node.ActiveInHierarchy: true, Interactable: true }, 10);
        var before = GamePlayManager.Instance;
        world.Tap(success.playAgainButton!);
        bool Reloaded() => GamePlayManager.Instance is { IsDestroyed: false } now && !ReferenceEquals(now, before) && LevelControllerBase.Instance is not null;
        world.StepUntil(() => Ads(world).IsShowingFullscreen || Reloaded(), 30);
        while (Ads(world).IsShowingFullscreen)
        {
            WatchAd(world);
            world.StepUntil(() => Ads(world).IsShowingFullscreen || Reloaded(), 30);
        }

        world.Step();
    }

    private static Gloamery.Platform.Desktop.Ads.SimulatedAdScreen Ads(GameTestWorld world) => world.StandIns.Vendors!.Ads.Screen;

    /// <summary>Watches a fullscreen ad until it can be closed, then closes it with its own button.</summary>
    private static void WatchAd(GameTestWorld world)
    {
        var ad = Ads(world).Fullscreen!;
        var close = ad.View.CloseButton;
        var label = close.Node.GetComponentInChildren<Gloamery.Engine.Ui.UiText>()!;
        world.StepUntil(() => ad.IsClosed || (ad.IsDisplayed && (ad.IsRewarded ? label.Text == "Close" : ad.View.Status.Text.Length == 0)), 60);
        if (!ad.IsClosed)
        {
            world.Tap(close);
        }

        world.StepUntil(() => !Ads(world).IsShowingFullscreen, 5);
    }
}
