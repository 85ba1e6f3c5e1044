/*
 * Drives one level from its first frame to its single ending. OnStart sets the prize and the main
 * character, then InitializeGame shows a frame and either starts at once or waits for
 * GamePlayManager.OnGameStart. The start passes through CheckSkinInitializeGame, which may put the
 * skin pop-up in front of StartGame; StartGame then plays the saved stage or the first entry of
 * SequenceSystemBases. LevelComplete and LevelFail share one guard and hand the result to
 * GamePlayManager. Progress comes from LevelManager's current episode and from saved settings,
 * whose keys depend on the level and the global counter.
 */
using Gloamery.Engine;
using Tarnwey;

/// <summary>
/// Sits on the root of every level template: computes the prize, finds the main character, shows the
/// first frame, runs the start-up chain and resumes at the saved stage; offers the level's verbs.
/// </summary>
public class LevelControllerBase : Component
{
    public static LevelControllerBase? Instance;

    /// <summary>
    /// List order matters: entry 0 opens a level that is not resumed, and CheckItsLastStage looks
    /// only at the entries after a stage.
    /// </summary>
    public List<SequenceSystemBase> SequenceSystemBases = new();
    public MainSequence? firstLevel;
    public int levelId;
    public string stageName = string.Empty;

    public int prizeValue { get; set; }

    /// <summary>The level has been started and resumes at the saved stage.</summary>
    public bool IsPlayedBefore
    {
        get => DataManager.GetBool(PlayedBeforeKey, false);
        set => DataManager.SetBool(PlayedBeforeKey, value);
    }

    /// <summary>The skin pop-up was already shown at this value of the global level counter.</summary>
    public bool IsFirstTimeOpen
    {
        get => DataManager.GetBool(SkinOfferShownKey, false);
        set => DataManager.SetBool(SkinOfferShownKey, value);
    }

    /// <summary>The saved key of <see cref="IsFirstTimeOpen"/> at the present value of the global level counter.</summary>
    public static string SkinOfferShownKey => "IsSkinLevelFirstTimeOpen_" + DataManager.CurrentLevel;

    private static EpisodeData? Episode => LevelManager.Instance?.currentEpisode;

    // A level ends once: a second ending (two stages' last steps, a game reporting twice) would start a second hand-over.
    private bool _ended;

    /// <summary>
    /// The episode goes in through its ToString, giving for example "IsPlayedBefore_Forest
    /// (EpisodeData)_3_1.3" for an asset named Forest. Renaming the asset or changing that text
    /// form makes started levels look new.
    /// </summary>
    private string PlayedBeforeKey => "IsPlayedBefore_" + Episode + "_" + levelId + "_1.3";

    public void SetMainChar()
    {
        var wanted = Episode?.MainCharacterData;
        foreach (var character in Node.GetComponentsInChildren<Character>())
        {
            // Matches the same record instance, not equal contents. The null check keeps a
            // character without data from matching an episode that has no main character. The
            // first match wins; with none, the manager's MainCharacter stays as it was.
            if (character.CharacterData is not null && ReferenceEquals(character.CharacterData, wanted))
            {
                if (LevelManager.Instance is { } manager)
                {
                    manager.MainCharacter = character;
                }

                return;
            }
        }
    }

    public void InitializeGame()
    {
        PlayFirstFrame();
        var state = GameStateController.Instance;
        // Retry, next level and play again skip the menu, so the state is set to start here.
        // Otherwise GameStarted may already have set it, and the level begins at once; if not, the
        // level waits for OnGameStart.
        if (GameStateController.isAutoStart)
        {
            if (state is not null)
            {
                state.currentState = GameState.start;
            }

            CheckSkinInitializeGame();
        }
        else if (state is not null && state.IsState(GameState.start))
        {
            CheckSkinInitializeGame();
        }
        else if (GamePlayManager.Instance is { } play)
        {
            play.OnGameStart += CheckSkinInitializeGame;
        }
    }

    public void PlayFirstFrame()
    {
        var resumed = IsPlayedBefore ? FindStage(Episode?.CurrentStage ?? 0) : null;
        if (resumed is not null)
        {
            // Saved objects are restored first, so the stage's first frame is applied on top of
            // their saved state.
            Load(resumed.stageId);
            resumed.PlayFirstFrame();
        }
        else if (SequenceSystemBases.Count > 0)
        {
            SequenceSystemBases[0].PlayFirstFrame();
        }
    }

    public void CheckSkinInitializeGame()
    {
        if (WillSkinActivate())
        {
            ActivateSkinPopUp(StartGame);
        }
        else
        {
            StartGame();
        }
    }

    public bool WillSkinActivate()
    {
        var main = LevelManager.Instance?.MainCharacter;
        var episode = Episode;
        SkinData? offered = null;
        if (main is not null)
        {
            offered = episode?.MainCharacterData?.SkinDataStore?.GetCurrentSkinData();
        }

        if (main is null || offered is null || episode is null)
        {
            return false;
        }

        var level = episode.GetCurrentLevelData();
        if (level is null || level.isMarketDisabled || episode.levelDataList.Count == 0)
        {
            return false;
        }

        var positions = episode.MainCharacterData?.SkinDataStore?.LevelIndexList;
        // The remainder is a 0-based position: with 5 levels and the counter at 7 it is 2, so the
        // offer appears only if LevelIndexList holds 2. The empty-list check above keeps the
        // divisor from being zero.
        return positions is not null
            && positions.Contains(DataManager.CurrentLevel % episode.levelDataList.Count)
            && !IsFirstTimeOpen;
    }

    public void ActivateSkinPopUp(Action continuation)
    {
        if (WillSkinActivate())
        {
            // Marked before the canvas opens, so leaving the game while the pop-up is up still
            // counts as shown for this counter value.
            IsFirstTimeOpen = true;
            UIManager.Instance?.ActivateSkinCanvas(continuation);
        }
        else
        {
            // The second evaluation can differ from the first (the offer rotation moved on): never drop the start.
            continuation();
        }
    }

    public void StartGame()
    {
        var episode = Episode;
        if (episode is null)
        {
            EngineLog.Error("The level cannot start: no current episode.");
            return;
        }

        episode.CheckEpisodeStart();
        EventManager.LevelStartEvent(episode.episodeId, levelId);
        // Must come before CurrentStage is read below, because that value's key contains the
        // episode's CurrentLevel.
        episode.CurrentLevel = levelId;

        // IsPlayedBefore does not depend on the global counter, but CurrentStage does: after a win
        // it reads 0. A replay then resumes only if some stage has id 0, and otherwise starts with
        // the first list entry.
        var resumed = IsPlayedBefore ? FindStage(episode.CurrentStage) : null;
        if (resumed is not null)
        {
            Load(resumed.stageId);
            resumed.Play();
        }
        else
        {
            IsPlayedBefore = true;
            if (SequenceSystemBases.Count > 0)
            {
                SequenceSystemBases[0].Play();
            }
            else
            {
                EngineLog.Error($"The level {levelId} of episode {episode.episodeId} has no stages (\"SequenceSystemBases\" is empty): nothing plays; the home button leads back.");
            }
        }

        UIManager.Instance?.UIGamePlay?.UILevelPointController?.SetDoneLevelPoints();
    }

    public void Save(int stageId)
    {
        // The id does not narrow anything: every SaveableObjectController found from the level's
        // root is saved, whatever the stage. Load works the same way.
        _ = stageId;
        foreach (var saveable in Node.GetComponentsInChildren<SaveableObjectController>())
        {
            saveable.Save();
        }
    }

    public void Load(int stageId)
    {
        _ = stageId;
        foreach (var saveable in Node.GetComponentsInChildren<SaveableObjectController>())
        {
            saveable.Load();
        }
    }

    public void SetSpeechText(string text)
    {
        var speech = UIManager.Instance?.UIGamePlay?.UISpeech;
        if (speech is not null)
        {
            // A key missing from the table comes back unchanged, and without a TextManager the raw
            // text is used. The text is set before the speech is activated, so the previous line
            // is not shown first.
            speech.UpdateSpeechText(TextManager.Instance?.GetTextByKey(text) ?? text);
            speech.SetSpeechActive(true);
        }
    }

    public void SetSpeechTextActive(bool active) => UIManager.Instance?.UIGamePlay?.UISpeech?.SetSpeechActive(active);

    public void SetCameraTransform(SceneNode target) => CameraController.Instance?.SetCameraTransform(target);

    public void MoveCameraTransform(SceneNode target) => CameraController.Instance?.MoveCameraTransform(target);

    public void MoveCameraTransformByDuration(SceneNode target) => CameraController.Instance?.MoveCameraTransformByDuration(target);

    public void SetCameraNearPlane(float near) => CameraController.SetMainCameraNearPlane(near);

    public void LightSetting(LightSettings settings)
    {
        // The light is found by node name, so renaming it in a scene makes this call do nothing,
        // with no message.
        var light = SceneNode.Find("Directional Light");
        if (light is null || settings is null)
        {
            return;
        }

        LightSettings.Apply(light, settings);
    }

    public void LevelComplete()
    {
        if (!EndOnce())
        {
            return;
        }

        var episode = Episode;
        // The first level of an episode (index 0) does not make the rating available. The flag is
        // set before OnLevelEnd is raised, so its listeners already see it.
        if (!DataManager.IsRateMeSend && episode is not null && episode.GetCurrentLevelIndex() > 0 && RatingManager.Instance is { } rating)
        {
            rating.isRatingAvailable = true;
        }

        if (episode is not null)
        {
            EventManager.LevelCompleteEvent(episode.episodeId, levelId);
        }

        GamePlayManager.Instance?.LevelCompleted();
    }

    public void LevelFail()
    {
        // Shares its guard with LevelComplete: whichever ending comes first decides the result.
        if (EndOnce())
        {
            GamePlayManager.Instance?.LevelFailed();
        }
    }

    public SequenceSystemBase? GetLastStage() => SequenceSystemBases.Count > 0 ? SequenceSystemBases[^1] : null;

    public bool CheckItsLastStage(SequenceSystemBase stage)
    {
        // Only a later MainSequence counts: in a list of main A, main B and another kind of
        // sequence, B is last and A is not. A stage outside the list gives index -1, so the whole
        // list is scanned.
        var index = SequenceSystemBases.IndexOf(stage);
        for (var i = index + 1; i < SequenceSystemBases.Count; i++)
        {
            if (SequenceSystemBases[i] is MainSequence)
            {
                return false;
            }
        }

        return true;
    }

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }
    }

    protected override void OnStart()
    {
        // Grows by 50 per level number up to a cap: level 3 gives 150, level 20 and beyond give
        // 1000, and no LevelManager gives 0.
        prizeValue = Math.Min(50 * (LevelManager.Instance?.GetCurrentLevelNumber() ?? 0), 1000);
        UIManager.Instance?.UIGamePlay?.UILevelPointController?.CreateLevelPoint();
        // Has to precede InitializeGame, which may start the level at once and needs MainCharacter
        // to decide on the skin pop-up.
        SetMainChar();
        InitializeGame();
        var episode = Episode;
        // Missing level data counts as a disabled market, so the button is enabled only when a
        // level is actually found.
        var enabled = episode is not null && episode.IsEpisodeUnlock && episode.MainCharacterData is not null
            && !(episode.GetCurrentLevelData()?.isMarketDisabled ?? true);
        UIManager.Instance?.UIGeneralButtons?.CheckMarketButtAppereance(enabled);
    }

    private MainSequence? FindStage(int stageId)
    {
        // Searches the level's nodes, not SequenceSystemBases, and the first match wins when ids
        // repeat. Null tells the callers to begin with the first list entry.
        foreach (var stage in Node.GetComponentsInChildren<MainSequence>())
        {
            if (stage.stageId == stageId)
            {
                return stage;
            }
        }

        return null;
    }

    private bool EndOnce()
    {
        if (_ended)
        {
            EngineLog.Warning($"The level {levelId} has already ended; a second ending is ignored.");
            return false;
        }

        _ended = true;
        return true;
    }
}
