using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Tarnwey;

/// <summary>
/// One of the two choice buttons. A press on a rewarded option asks for its rewarded ad first, a
/// plain option of a choice without rewarded options asks for the "option" interstitial first; the
/// pick then marks the stage dot, grows the button and shows its verdict face.
/// </summary>
public class UIOptionButton : Component
{
    [RequiredLink] public UiButton Button = null!;
    [RequiredLink] public UiImage ButtonImage = null!;
    [RequiredLink] public UiImage rvImage = null!;
    [RequiredLink] public UiText text = null!;
    [RequiredLink] public Sprite normalButton = null!;
    [RequiredLink] public Sprite rewardedButton = null!;
    [RequiredLink] public Sprite correctButton = null!;
    [RequiredLink] public Sprite wrongButton = null!;
    [RequiredLink] public SceneNode rockImage = null!;

    /// <summary>A plain pick asks for the "option" interstitial first: neither option of the choice is rewarded.</summary>
    public bool isInterActive;

    /// <summary>Raised when the pick is done, with the picked option.</summary>
    public Action<Option>? OnButtonPressed { get; set; }

    /// <summary>Raised with true when the button is pressed and with false when its rewarded ad did not finish.</summary>
    public Action<bool>? OnButtonRewardedPressed { get; set; }

    public Option? Option { get; private set; }

    public OptionData? OptionData { get; private set; }

    /// <summary>The choice on screen; shared with the other button.</summary>
    internal ChoicePick? Pick { get; set; }

    /// <summary>Puts <paramref name="option"/> of <paramref name="optionData"/> on the button.</summary>
    public void SetOption(OptionData optionData, Option option)
    {
        ArgumentNullException.ThrowIfNull(optionData);
        ArgumentNullException.ThrowIfNull(option);
        var rockKey = UIManager.Instance?.UIGamePlay?.UISpeech?.rockEmojiKey;
        rockImage.SetActive(!string.IsNullOrEmpty(rockKey) && option.Text == rockKey);
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        ButtonImage.Sprite = option.IsRv ? rewardedButton : normalButton;

        text.Text = TextManager.Instance?.GetTextByKey(option.Text) ?? option.Text;

        rvImage.Node.SetActive(option.IsRv);
        isInterActive = !optionData.Option1.IsRv && !optionData.Option2.IsRv;
        Option = option;
        OptionData = optionData;
    }

    /// <summary>The click: both buttons lock, then the ad (if any) and the pick.</summary>
    public void OnPressedHandler()
    {
        var pick = Pick;
        if (Option is not { } option || OptionData is not { } data || pick is null || pick.IsTaken)
        {
            return;
        }

        OnButtonRewardedPressed?.Invoke(true);
        if (option.IsRv)
        {
            AdManager.RequestRewarded(
                ("option_" + data.RvName).ToLowerInvariant(),
                () => WhileOpen(pick, OnPressDone),
                () => WhileOpen(pick, GiveBack),
                () => WhileOpen(pick, () =>
                {
                    UIInGameNotification.Show("Ad Failed");
                    GiveBack();
                }));
        }
        else if (isInterActive)
        {
            AdManager.RequestInterstitial("option", () => WhileOpen(pick, OnPressDone), () => WhileOpen(pick, OnPressDone));
        }
        else
        {
            OnPressDone();
        }
    }

    /// <summary>The pick: marks the stage dot, grows the button, shows the verdict and reports the option (once per choice).</summary>
    public void OnPressDone()
    {
        if (Option is not { } option || Pick is not { IsTaken: false } pick)
        {
            return;
        }

        pick.IsTaken = true;
        var correct = option.ChocieType == ChocieTypes.Correct;
        UIManager.Instance?.UIGamePlay?.UILevelPointController?.SetDoneLastPoint(correct);
        Transform.ScaleTo(1.2f, 0.1f);
        if (option.IsRv)
        {
            rvImage.Node.SetActive(false);
        }
        else
        {
            ButtonImage.Sprite = correct ? correctButton : wrongButton;
        }

        OnButtonPressed?.Invoke(option);
    }

    /// <summary>When woken: the click runs <see cref="OnPressedHandler"/>.</summary>
    protected override void OnWake()
    {
        Button.Clicked += OnPressedHandler;
    }

    /// <summary>
    /// Runs an ad outcome only while the choice it was asked for is still on screen and unpicked: an
    /// outcome that ends after the level was left (the home button while the ad had not come on
    /// screen yet) runs no branch of the level that is gone.
    /// </summary>
    private void WhileOpen(ChoicePick pick, Action action)
    {
        if (!IsDestroyed && ReferenceEquals(pick, Pick) && !pick.IsTaken)
        {
            action();
        }
    }

    private void GiveBack() => OnButtonRewardedPressed?.Invoke(false);
}
