using System.Collections;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Tarnwey;

/// <summary>
/// The dialogue display of the HUD: one speech bubble (with the speaker's name plate on the side
/// the bubble points to, or without a plate for narration) and, when a choice stage begins, two
/// choice buttons in its place. It judges the pick (sound, haptic, stage dot, analytics) and starts
/// the chosen branch; it offers the hint a while after a choice without a rewarded option appears.
/// After a skip into a choice, the line that was showing stays above the buttons as "NAME said".
/// </summary>
public class UISpeech : Component
{
    public UIOptionButton? UIOptionButton1;
    public UIOptionButton? UIOptionButton2;
    public UIHint? HintUI;
    public SceneNode? SpeechBubble;
    public SceneNode? Options;
    /// <summary>The bubble's name plate (hides the component's own name, which is its node's).</summary>
    public new SceneNode? Name;
    public SceneNode? OldSpeechBubble;
    public UiText? speechText;
    public UiText? nameText;
    public UiText? oldSpeechText;
    public UiText? oldNameText;
    public Action? option1PressedHandler;
    public Action? option2PressedHandler;
    public bool isSpeechActive;
    public string currentName = string.Empty;
    public string currentSpeech = string.Empty;
    public UiImage? speechBubble;
    public Sprite? speechBubbleLeft;
    public Sprite? speechBubbleRight;
    public SoundHolder? correctSound;
    public SoundHolder? wrongSound;

    /// <summary>The text-table key of the option whose button also shows the rock picture.</summary>
    public string rockEmojiKey = string.Empty;

    private ChoicePick? _pick;

    /// <summary>The pending hint delay; kept after it ends.</summary>
    public Routine? hintRoutine { get; private set; }

    /// <summary>The pending close of the choice buttons; kept after it ends.</summary>
    public Routine? speechBubbleCloseRoutine { get; private set; }

    /// <summary>The choice on display.</summary>
    public OptionData? CurrentOption { get; private set; }

    /// <summary>The choice on screen as its buttons share it: taken by its first pick.</summary>
    internal ChoicePick? CurrentPick => _pick;

    /// <summary>A character's line under its name, the bubble pointing to the speaker's side.</summary>
    public void UpdateSpeechTextWithName(string text, string characterName, bool isLeft)
    {
        if (speechBubble is not null)
        {
            speechBubble.Sprite = isLeft ? speechBubbleLeft : speechBubbleRight;
        }

        currentName = characterName;
        currentSpeech = text;
        if (speechText is not null)
        {
            speechText.Text = text;
        }

        if (nameText is not null)
        {
            nameText.Text = characterName;
        }

        PlaceNamePlate(isLeft);
        Name?.SetActive(true);
        EngineLog.Info($"Speech: {characterName} says a line.");
    }

    /// <summary>Narration: the line without a name plate (the bubble's shape and the last name stay).</summary>
    public void UpdateSpeechText(string text)
    {
        currentSpeech = text;
        if (speechText is not null)
        {
            speechText.Text = text;
        }

        Name?.SetActive(false);
        EngineLog.Info("Speech: a line is narrated.");
    }

    /// <summary>Shows or hides the bubble.</summary>
    public void SetSpeechActive(bool isActive)
    {
        isSpeechActive = isActive;
        SpeechBubble?.SetActive(isActive);
    }

    /// <summary>Shows or hides the previous-line bubble (offered to the scene and the level content).</summary>
    public void SetOldSpeechActive(bool isActive) => OldSpeechBubble?.SetActive(isActive);

    /// <summary>Puts a choice on screen in place of the bubble; the buttons run the two handlers.</summary>
    public void SetOption(OptionData optionData, Action option1PressedHandler, Action option2PressedHandler)
    {
        ArgumentNullException.ThrowIfNull(optionData);

        // A close still pending from the previous pick would take these buttons away with it.
        StopRoutine(speechBubbleCloseRoutine);
        if (isSpeechActive)
        {
            var skipping = GameStateController.Instance is { isSkipped: true };
            SetSpeechActive(false);
            if (skipping)
            {
                if (oldSpeechText is not null)
                {
                    oldSpeechText.Text = currentSpeech;
                }

                if (oldNameText is not null)
                {
                    // Narration before any named line has no speaker: a bare " said" would be wrong.
                    oldNameText.Text = currentName.Length > 0 ? currentName + " said" : string.Empty;
                }

                SetOldSpeechActive(true);
            }
        }

        SetOptionActive(true);
        CurrentOption = optionData;
        // No hint beside a rewarded option, nor on a choice without a correct option (its ad would
        // pick a wrong answer for the player).
        if (optionData.Option1.IsRv || optionData.Option2.IsRv
            || (optionData.Option1.ChocieType != ChocieTypes.Correct && optionData.Option2.ChocieType != ChocieTypes.Correct))
        {
            DeactivateHint();
        }
        else
        {
            StopRoutine(hintRoutine);
            var delay = RemoteData.HINT_ACTIVATION_DELAY;
            if (optionData.Option1.ChocieType != ChocieTypes.Wrong && optionData.Option2.ChocieType != ChocieTypes.Wrong)
            {
                delay += 2f;
            }

            hintRoutine = StartRoutine(HintAfter(delay));
        }

        _pick = new ChoicePick();
        EnableOptionButton(true);
        EngineLog.Info("Choice: both options are shown.");
        if (UIOptionButton1 is not null)
        {
            UIOptionButton1.SetOption(optionData, optionData.Option1);
            UIOptionButton1.Pick = _pick;
        }

        if (UIOptionButton2 is not null)
        {
            UIOptionButton2.SetOption(optionData, optionData.Option2);
            UIOptionButton2.Pick = _pick;
        }

        this.option1PressedHandler = option1PressedHandler;
        this.option2PressedHandler = option2PressedHandler;
    }

    /// <summary>Shows or hides the choice buttons.</summary>
    public void SetOptionActive(bool isActive)
    {
        Options?.SetActive(isActive);
        UIOptionButton1?.Node.SetActive(isActive);
        UIOptionButton2?.Node.SetActive(isActive);
    }

    /// <summary>Makes both buttons clickable or not (they stay visible).</summary>
    public void EnableOptionButton(bool isEnable)
    {
        SetInteractable(UIOptionButton1, isEnable);
        SetInteractable(UIOptionButton2, isEnable);
    }

    public void ActivateHint()
    {
        if (HintUI is null)
        {
            return;
        }

        HintUI.Node.SetActive(true);
        HintUI.Initialize(this, DeactivateHint);
    }

    /// <summary>Closes the offer: the pending delay stops, and so do the offer's bar and pulse.</summary>
    public void DeactivateHint()
    {
        StopRoutine(hintRoutine);
        HintUI?.StopOffer();
        HintUI?.Node.SetActive(false);
    }

    /// <summary>The hint's reward: the correct option is picked for the player, without an ad.</summary>
    public void SuccessHint()
    {
        if (_pick is not { IsTaken: false } || UIOptionButton1 is null || UIOptionButton2 is null)
        {
            return;
        }

        var button = UIOptionButton1.Option?.ChocieType == ChocieTypes.Correct ? UIOptionButton1 : UIOptionButton2;

        // The stage is read before the pick: the pick starts the branch's stage, which becomes the
        // episode's current one, and the event belongs to the choice's stage.
        var episode = LevelManager.Instance?.currentEpisode;
        var (level, stage) = episode is null ? (0, 0) : (episode.CurrentLevel, episode.CurrentStage);
        button.OnPressDone();
        if (episode is not null)
        {
            EventManager.HintEvent(episode.episodeId, level, stage);
        }
    }

    /// <summary>When woken: listens to both buttons and starts without a hint offer.</summary>
    protected override void OnWake()
    {
        foreach (var button in Buttons())
        {
            button.OnButtonPressed += OnPressHandler;
            button.OnButtonRewardedPressed = pressed => EnableOptionButton(!pressed);
        }

        DeactivateHint();
    }

    /// <summary>Before the first frame: follows the skip.</summary>
    protected override void OnStart()
    {
        if (GameStateController.Instance is { } state)
        {
            state.OnSkippedEvent += OnSkipped;
        }
    }

    protected override void OnDestroy()
    {
        if (GameStateController.Instance is { } state)
        {
            state.OnSkippedEvent -= OnSkipped;
        }
    }

    private static void SetInteractable(UIOptionButton? button, bool interactable)
    {
        if (button?.Button is { } b)
        {
            b.Interactable = interactable;
        }
    }

    private IEnumerable<UIOptionButton> Buttons()
    {
        if (UIOptionButton1 is not null)
        {
            yield return UIOptionButton1;
        }

        if (UIOptionButton2 is not null)
        {
            yield return UIOptionButton2;
        }
    }

    /// <summary>Judges the pick and starts its branch.</summary>
    private void OnPressHandler(Option pressed)
    {
        HapticManager.Instance?.GenerateHapticWithInterval(HapticManager.HapticType.MediumImpact, 0.2f);
        var first = ReferenceEquals(pressed, UIOptionButton1?.Option);
        var correct = pressed.ChocieType == ChocieTypes.Correct;
        if (LevelManager.Instance?.currentEpisode is { } episode)
        {
            EventManager.OptionSelect(episode.episodeId, episode.CurrentLevel, episode.CurrentStage, first ? 1 : 2);
            if (correct)
            {
                EventManager.StageCompleteEvent(episode.episodeId, episode.CurrentLevel, episode.CurrentStage);
            }
            else
            {
                EventManager.LevelFailEvent(episode.episodeId, episode.CurrentLevel, episode.CurrentStage);
                EventManager.StageFailEvent(episode.episodeId, episode.CurrentLevel, episode.CurrentStage);
            }
        }

        if (!correct && LevelControllerBase.Instance is { } level)
        {
            level.IsPlayedBefore = false;
        }

        (correct ? correctSound : wrongSound)?.PlaySound(false);
        DeactivateHint();
        EnableOptionButton(false);
        LevelPlayback.StopPlayingTimelines();

        // The close and the previous line go before the branch runs: a branch that opens the next
        // choice at once must find its buttons and its previous line left alone.
        speechBubbleCloseRoutine = StartRoutine(CloseAfterPick());
        SetOldSpeechActive(false);
        (first ? option1PressedHandler : option2PressedHandler)?.Invoke();
    }

    /// <summary>A skip hides the choice buttons at once once any pick has started its close.</summary>
    private void OnSkipped()
    {
        if (speechBubbleCloseRoutine is null)
        {
            return;
        }

        StopRoutine(speechBubbleCloseRoutine);
        SetOptionActive(false);
    }

    /// <summary>Moves the name plate to the side the bubble points to (its anchors and pivot mirror across the bubble).</summary>
    private void PlaceNamePlate(bool isLeft)
    {
        if (Name?.GetComponent<UiRect>() is not { } plate)
        {
            return;
        }

        var x = isLeft ? Math.Min(plate.AnchorMin.X, 1f - plate.AnchorMin.X) : Math.Max(plate.AnchorMin.X, 1f - plate.AnchorMin.X);
        var width = plate.AnchorMax.X - plate.AnchorMin.X;
        plate.AnchorMin = new Vector2(x, plate.AnchorMin.Y);
        plate.AnchorMax = new Vector2(x + width, plate.AnchorMax.Y);
        plate.Pivot = new Vector2(isLeft ? 0f : 1f, plate.Pivot.Y);
        var offset = Math.Abs(plate.AnchoredPosition.X);
        plate.AnchoredPosition = new Vector2(isLeft ? offset : -offset, plate.AnchoredPosition.Y);
    }

    private IEnumerator HintAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        ActivateHint();
    }

    private IEnumerator CloseAfterPick()
    {
        yield return new WaitSeconds(1f);
        SetOptionActive(false);
    }
}
