using Gloamery.Engine;

/// <summary>
/// Base of every mini-game. A mini-game stage calls <see cref="Play"/> with its success and failure
/// continuations; the game reports once through <see cref="Complete"/> or <see cref="Fail"/>, whose base
/// forms stop timelines, report analytics, mark the stage dot and run the continuation.
/// </summary>
public class MiniGameBase : Component
{
    private Action? _onSuccess;
    private Action? _onFail;
    private bool _reported;
    private readonly List<SceneNode> _instructionsEnded = [];

    /// <summary>
    /// Continuation after success. Setting it does not begin a new play: a game that sends the level
    /// down its failure branch sets it to <see cref="OnFail"/> and completes, and the play still
    /// reports once.
    /// </summary>
    public Action? OnSuccess
    {
        get => _onSuccess;
        set => _onSuccess = value;
    }

    /// <summary>Continuation after failure.</summary>
    public Action? OnFail
    {
        get => _onFail;
        set => _onFail = value;
    }

    public virtual void Complete()
    {
        if (!FirstReport(nameof(Complete)))
        {
            return;
        }

        LevelPlayback.StopPlayingTimelines();
        UIManager.Instance?.UIGamePlay?.UILevelPointController?.SetDoneLastPoint(true);
        var episode = LevelManager.Instance?.currentEpisode;
        if (episode is not null)
        {
            Tarnwey.EventManager.StageCompleteEvent(episode.episodeId, episode.CurrentLevel, episode.CurrentStage);
        }

        OnSuccess?.Invoke();
    }

    public virtual void Fail()
    {
        if (!FirstReport(nameof(Fail)))
        {
            return;
        }

        LevelPlayback.StopPlayingTimelines();
        MiniGameEnding.RecordFailure(this);
        OnFail?.Invoke();
    }

    /// <summary>Stores the continuations; subclasses set themselves up after (or before) calling this.</summary>
    public virtual void Play(Action Success, Action Fail)
    {
        _reported = false;
        OnSuccess = Success;
        OnFail = Fail;
    }

    /// <summary>
    /// How a stage starts a play: the play's one report is expected again, then the game's own
    /// <see cref="Play"/> runs (whether or not it calls this class's).
    /// </summary>
    internal void BeginPlay(Action success, Action fail)
    {
        _reported = false;
        MiniGameInstruction.ShowAgain(_instructionsEnded);
        Play(success, fail);
        EngineLog.Info($"Mini-game: {GetType().Name} is in play.");
    }

    // One report per play: a second Complete or Fail would play the next stage twice.
    private bool FirstReport(string what)
    {
        if (_reported)
        {
            EngineLog.Warning($"{GetType().Name} on '{Node.Name}' reported {what} after it had already reported; ignored.");
            return false;
        }

        _reported = true;
        EndInstructions();
        return true;
    }

    /// <summary>
    /// The game is over: what told the player what to do (its <see cref="MiniGameInstruction"/>s) leaves
    /// with it, whatever the game's own ending still shows. Called by the first report and by a direct
    /// level failure; a later play brings back what was hidden here.
    /// </summary>
    internal void EndInstructions()
    {
        if (!IsDestroyed)
        {
            _instructionsEnded.AddRange(MiniGameInstruction.End(Node));
        }
    }
}
