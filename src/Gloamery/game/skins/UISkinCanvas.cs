using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;
using Tarnwey;

/// <summary>
/// The skin offer pop-up, opened by the level's start-up chain when a skin is due: it offers the next
/// not-yet-owned skin of the episode's main character for a rewarded ad, with a countdown in game
/// time and a draining bar. GET shows the ad ("skin_rw"): a finished ad owns and selects the skin and
/// the character puts it on at once. Leaving (the exit button, or the countdown running out) asks for
/// the "skip_skin_inter" interstitial without waiting for it. However it closes — left, run out, won,
/// or with nothing to offer — the level's continuation runs exactly once and the level starts.
/// </summary>
public class UISkinCanvas : Component
{
    public const string RewardedPlacement = "skin_rw";
    public const string SkipPlacement = "skip_skin_inter";

    [RequiredLink] public UISkin SkinUI = null!;
    [RequiredLink] public UiButton GetButton = null!;
    [RequiredLink] public UiImage GetButtonImage = null!;
    [RequiredLink] public UiButton ExitButton = null!;
    public SkinEvent? skinEvent;
    public SkinDataStore? skinDataStore;
    public SkinData? currentSkinData;
    public SkinData? selectedSkinData;

    /// <summary>Seconds of game time since the offer opened.</summary>
    public float currentTime;
    public bool isTimerStart;

    /// <summary>Seconds of game time the offer lasts.</summary>
    public float totalTime = 5f;
    public Rgba lerpBeginColor = Rgba.White;
    public Rgba lerpEndColor = Rgba.White;
    [RequiredLink] public UiImage fillableBar = null!;
    [RequiredLink] public UiText timerText = null!;

    /// <summary>Seconds of one half of the get button's colour pulse.</summary>
    public float pingPongFrequency = 1f;

    /// <summary>Called by the screen manager each time the offer opens: picks the skin to offer, or closes at once when there is none.</summary>
    public virtual void Initialize()
    {
        currentTime = 0f;
        isTimerStart = true;
        currentSkinData = null;
        selectedSkinData = null;
        SetButtons(shown: true, clickable: true);
        ShowTimer();

        var character = LevelManager.Instance?.currentEpisode?.MainCharacterData;
        skinDataStore = character?.SkinDataStore;
        skinEvent = character?.SkinEvent;
        currentSkinData = skinDataStore?.GetCurrentSkinData();
        if (currentSkinData?.GetSprite() is { } sprite)
        {
            SkinUI.Initialize(sprite);
            EngineLog.Info($"Skin offer: {currentSkinData.SkinId} is offered for {totalTime:0.#} s.");
            return;
        }

        if (currentSkinData is not null)
        {
            EngineLog.Warning($"The skin {currentSkinData.SkinId} has no picture to offer it with; the offer closes.");
        }

        // Nothing to offer: the level starts at once.
        isTimerStart = false;
        Close();
    }

    /// <summary>The get button: the countdown stops and a rewarded ad is asked for; a skipped or failed ad gives the choice back.</summary>
    public void OnGetButtonHit()
    {
        isTimerStart = false;
        SetButtons(shown: true, clickable: false);
        AdManager.RequestRewarded(RewardedPlacement, GetSuccess, GiveChoiceBack, GiveChoiceBack);
    }

    /// <summary>The exit button (and the countdown running out): asks for the interstitial and lets the level start behind it.</summary>
    public void OnExitButtonHit()
    {
        isTimerStart = false;
        AdManager.RequestInterstitial(SkipPlacement, null, null);
        Close();
    }

    /// <summary>A finished rewarded ad: the offered skin is owned, selected and put on; the level starts.</summary>
    public void GetSuccess()
    {
        SetButtons(shown: false, clickable: false);
        selectedSkinData = currentSkinData;
        if (selectedSkinData is not null && skinDataStore is not null)
        {
            EventManager.SkinPurchase(selectedSkinData.characterName, selectedSkinData.eventId);
            selectedSkinData.IsSkinPurchased = true;
            skinDataStore.selectedSkinId = selectedSkinData.prefsKey;
            if (selectedSkinData.SkinType is { } type)
            {
                skinEvent?.Raise(type);
            }
        }

        Close();
    }

    /// <summary>Before the first frame: binds the get and exit buttons.</summary>
    protected override void OnStart()
    {
        GetButton.Clicked += OnGetButtonHit;

        ExitButton.Clicked += OnExitButtonHit;
    }

    /// <summary>Each frame of game time while the countdown runs: the seconds left, the bar, the get button's pulse; running out leaves.</summary>
    protected override void OnUpdate()
    {
        if (!isTimerStart)
        {
            return;
        }

        currentTime += GameClock.DeltaTime;
        ShowTimer();
        var t = Math.Clamp(PingPong(currentTime, pingPongFrequency), 0f, 1f);
        GetButtonImage.Color = Rgba.Lerp(lerpBeginColor, lerpEndColor, t);

        if (currentTime > totalTime)
        {
            isTimerStart = false;
            OnExitButtonHit();
        }
    }

    private static float PingPong(float t, float length)
    {
        if (length <= 0f)
        {
            return 0f;
        }

        var cycle = t - (MathF.Floor(t / (2f * length)) * 2f * length);
        return length - MathF.Abs(cycle - length);
    }

    private void ShowTimer()
    {
        timerText.Text = Math.Max(0, (int)MathF.Ceiling(totalTime - currentTime)).ToString(CultureInfo.InvariantCulture);

        fillableBar.FillAmount = totalTime > 0f ? Math.Clamp(1f - (currentTime / totalTime), 0f, 1f) : 0f;
    }

    private void GiveChoiceBack()
    {
        isTimerStart = true;
        SetButtons(shown: true, clickable: true);
    }

    private void SetButtons(bool shown, bool clickable)
    {
        foreach (var button in new[] { GetButton, ExitButton })
        {
            button.Node.SetActive(shown);
            button.Interactable = clickable;
        }
    }

    // The screen manager's pending continuation runs once and is cleared; then the pop-up hides.
    private void Close()
    {
        Node.SetActive(false);
        UIManager.Instance?.OnSkinCanvasClosed();
    }
}
