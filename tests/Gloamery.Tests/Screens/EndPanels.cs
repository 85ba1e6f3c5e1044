using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Gloamery.Engine.Ui;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>
/// The shipped gameplay scene played as a player to its end panels: episode 1's two levels and
/// episode 2's parlour (the running level numbers 1, 2 and 3: prizes 50, 100 and 150), with the
/// test ad manager's outcomes picked by the test.
/// </summary>
internal sealed class EndPanels : IDisposable
{
    public EndPanels(int episode = 1, int level = 1, params (string Key, string Value)[] remote)
    {
        W = new ScreensWorld(remote);
        if (episode != 1)
        {
            SavedSettings.SetInt("isEpisodeUnlockKey" + episode, 1);
        }

        DataManager.CurrentEpisodeId = episode;
        SavedSettings.SetInt("CurrentLevel_" + episode, level);
        W.Load();
    }

    public ScreensWorld W { get; }

    // The screens of the load whose end panel is open: a reload replaces them.
    private UIManager? _ended;

    public HeadlessHost Host => W.Host;

    public UISuccess Success => W.Screens.UIGameEnd!.SuccessUI!;

    public UIFail Fail => W.Screens.UIGameEnd!.UIFail!;

    public CurrencyUI Counter => W.Screens.CurrencyUI!;

    public EpisodeData Episode(int id) => LevelManager.Instance!.EpisodeDataStore!.GetEpisodeById(id)!;

    public string? StageName => GameStateController.Instance!.currentSequence?.Node.Name;

    /// <summary>Presses play and plays the selected level to its success panel: the right pick at a choice, the story left to run.</summary>
    public void Win()
    {
        W.TapPlay();
        Host.StepUntil(() => W.ChoiceShown || Success.Node.ActiveInHierarchy || ReviewSheet is not null, 90);
        if (W.ChoiceShown)
        {
            W.TapOption(1);
            W.Ads.CloseInterstitial();
        }

        // A won level that is not its episode's first asks for the store's review once; the player
        // leaves its sheet with "Not now" and the panel comes.
        Host.StepUntil(() => Success.Node.ActiveInHierarchy || ReviewSheet is not null, 90);
        if (ReviewSheet is { } sheet)
        {
            W.World.Tap(sheet.NotNowButton);
        }

        Host.StepUntil(() => Success.Node.ActiveInHierarchy, 90);
        Opened();
    }

    private Gloamery.Platform.Desktop.Review.StoreReviewDialog? ReviewSheet => W.World.StandIns.Facilities!.StoreReview.Dialog;

    /// <summary>Episode 1's first level lost at its choice (stage 3, not the first): the failure panel with its countdown.</summary>
    public void LoseAtTheChoice()
    {
        W.TapPlay();
        Host.StepUntil(() => W.ChoiceShown, 30);
        W.TapOption(2);
        W.Ads.CloseInterstitial();
        Host.StepUntil(() => Fail.Node.ActiveInHierarchy, 10);
        Opened();
    }

    /// <summary>Episode 1's first level lost during its first stage, as a stage whose content ends the level would.</summary>
    public void LoseAtTheFirstStage()
    {
        W.TapPlay();
        Assert.Equal("Stage 1", StageName);
        LevelControllerBase.Instance!.LevelFail();
        Host.StepUntil(() => Fail.Node.ActiveInHierarchy, 10);
        Opened();
    }

    /// <summary>Steps until the needle will stand at <paramref name="value"/> of its first swing when a tap now lands (the tap's press frame moves it once more).</summary>
    public void SwingTo(float value)
    {
        while (Success.elapsedTime + (1 / 60f) < value - 1e-4f)
        {
            Host.Step();
        }
    }

    public void Tap(UiButton? button) => W.Tap(button ?? throw new InvalidOperationException("The panel has no such button."));

    /// <summary>Steps until the gameplay scene has been loaded again since the end panel opened (its screen manager is a new one).</summary>
    public void StepUntilReloaded(double limitSeconds = 10)
    {
        Host.StepUntil(() => UIManager.Instance is { IsDestroyed: false } now && !ReferenceEquals(now, _ended), limitSeconds);
        Host.Step();
    }

    private void Opened()
    {
        _ended = UIManager.Instance;
        W.Ads.Requests.Clear();
    }

    public void Dispose() => W.Dispose();
}
