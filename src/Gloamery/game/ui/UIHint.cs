using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;
using Tarnwey;

/// <summary>
/// The hint offer on a two-way choice without a rewarded option: a pulsing button over a draining
/// time bar. Pressing it asks for a rewarded ad ("hint"); when the ad is watched the correct option
/// is picked for the player, even if the bar ran out meanwhile, as long as that choice is still on
/// screen and unpicked. The dialogue display opens the offer (<see cref="UISpeech.ActivateHint"/>)
/// and closes it when the bar runs out or an option is picked.
/// </summary>
public class UIHint : Component
{
    /// <summary>The hint button; its click runs <see cref="OnHintButtonClicked"/>.</summary>
    [RequiredLink] public UiButton HintButton = null!;

    /// <summary>The dialogue display that opened the offer.</summary>
    public UISpeech? uiSpeech;

    [RequiredLink] public UIHintButton UIHintButton = null!;
    [RequiredLink] public UIHintProgressBar HintProgress = null!;

    private bool _bound;

    /// <summary>Called by the dialogue display right after it showed the offer; <paramref name="completedAction"/> closes it.</summary>
    public virtual void Initialize(UISpeech uiSpeech, Action completedAction)
    {
        ArgumentNullException.ThrowIfNull(completedAction);
        this.uiSpeech = uiSpeech;
        HintProgress.FillProgressBar(completedAction);
        UIHintButton.Initialize();
        SetClickable(true);
    }

    /// <summary>The press: asks for the "hint" rewarded ad for the choice on screen.</summary>
    public void OnHintButtonClicked()
    {
        if (uiSpeech?.CurrentPick is not { IsTaken: false } pick)
        {
            return;
        }

        SetClickable(false);
        AdManager.RequestRewarded(
            "hint",
            () => WhileUnpicked(pick, SuccessRewarded),
            () => WhileUnpicked(pick, GiveBack),
            () =>
            {
                UIInGameNotification.Show("Ad Failed");
                WhileUnpicked(pick, GiveBack);
            });
    }

    /// <summary>The watched ad's reward: the choice's buttons lock and the correct option is picked.</summary>
    public void SuccessRewarded()
    {
        uiSpeech?.EnableOptionButton(false);
        SetClickable(false);
        uiSpeech?.SuccessHint();
    }

    /// <summary>The offer closed: its bar and pulse stop where they are.</summary>
    public void StopOffer()
    {
        HintProgress.Stop();
        UIHintButton.Stop();
    }

    /// <summary>Before the first frame: binds the hint button.</summary>
    protected override void OnStart() => Bind();

    /// <summary>An ad outcome for a choice that is gone or already picked changes nothing.</summary>
    private void WhileUnpicked(ChoicePick pick, Action action)
    {
        if (!IsDestroyed && ReferenceEquals(pick, uiSpeech?.CurrentPick) && !pick.IsTaken)
        {
            action();
        }
    }

    private void GiveBack()
    {
        uiSpeech?.EnableOptionButton(true);
        SetClickable(true);
    }

    private void SetClickable(bool clickable)
    {
        Bind();
        HintButton.Interactable = clickable;
    }

    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        HintButton.Clicked += OnHintButtonClicked;
    }
}
