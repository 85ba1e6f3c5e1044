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

    /// <summary>Continuation after success. Setting it begins a new play (a report is expected again).</summary>
    public Action? OnSuccess
    {
        get => _onSuccess;
        set
        {
            _onSuccess = value;
            _reported = false;
        }
    }

    /// <summary>Continuation after failure. Setting it begins a new play (a report is expected again).</summary>
    public Action? OnFail
    {
        get => _onFail;
        set
        {
            _onFail = value;
            _reported = false;
        }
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
        MiniGameEnding.RecordFailure();
        OnFail?.Invoke();
    }

    /// <summary>Stores the continuations; subclasses set themselves up after (or before) calling this.</summary>
    public virtual void Play(Action Success, Action Fail)
    {
        OnSuccess = Success;
        OnFail = Fail;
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
        return true;
    }
}
