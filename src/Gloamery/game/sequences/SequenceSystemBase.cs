using System.Collections;
using Gloamery.Engine;
using Gloamery.Engine.Documents;

/// <summary>
/// A stage: an ordered list of steps, each a bound event followed by a post-delay. In normal play a
/// runner invokes them with their delays; in skip mode the rest of the stage runs at once. The last
/// step hands over (next stage, mini-game, choice, level complete or fail).
/// </summary>
public class SequenceSystemBase : Component
{
    public List<EventDelayPair> EventDelayPairs = new();
    public bool isSkipDeactive;
    public bool invokedDirectly;
    public int currentIndex = -1;
    public bool isFinalStage;

    private Routine? _runner;
    private int _directCursor = -1;
    private bool _directRunning;

    /// <summary>Shows the stage's opening state: the event of step 0 only.</summary>
    public virtual void PlayFirstFrame()
    {
        if (EventDelayPairs.Count > 0)
        {
            EventDelayPairs[0].engineEvent?.Invoke();
        }
    }

    /// <summary>Plays the stage: step by step, or all at once while skipping.</summary>
    public virtual void Play()
    {
        var episode = LevelManager.Instance?.currentEpisode;
        if (isFinalStage)
        {
            LevelManager.UnlockNextEpisode();
            if (episode is not null && !episode.IsEpisodeComplete)
            {
                Tarnwey.EventManager.LevelCompleteEvent(episode.episodeId, episode.CurrentLevel);
                episode.IsEpisodeComplete = true;
                Tarnwey.EventManager.EpisodeCompleteEvent(episode.episodeId);
            }
        }

        var state = GameStateController.Instance;
        if (state is not null && state.IsFlowState(GameFlowState.retry))
        {
            state.SetFlowState(GameFlowState.none);
            state.Skip();
        }

        var skipping = state?.isSkipped ?? false;

        // A normal play starts the stage afresh. A runner of an earlier play may still be waiting
        // (a skip ran the rest of that play at once, then a branch came back here before the wait
        // ended): it is stopped, and the flag it would have read is cleared, so this play's runner
        // runs every step instead of ending before the first.
        if (!skipping)
        {
            if (_runner is { IsRunning: true } earlier)
            {
                earlier.Stop();
            }

            _runner = null;
            invokedDirectly = false;
        }

        if (!isSkipDeactive && !skipping && !invokedDirectly)
        {
            state?.SetSkipActive(true);
        }

        if (state is not null)
        {
            state.currentSequence = this;
        }

        currentIndex = -1;
        if (skipping)
        {
            InvokeDirectly();
            return;
        }

        _runner = StartRoutine(InvokeDelayed());
    }

    /// <summary>The timed runner: invokes each step, waits its post-delay in game time, stops when a skip took over.</summary>
    public IEnumerator InvokeDelayed()
    {
        if (invokedDirectly)
        {
            yield break;
        }

        for (var i = 0; i < EventDelayPairs.Count; i++)
        {
            var step = EventDelayPairs[i];

            // Recorded before the call: a step that skips its own stage must not be run again by that skip.
            currentIndex = i;
            step.engineEvent?.Invoke();
            if (step.PostDelay != 0)
            {
                yield return new WaitSeconds(step.PostDelay);
            }

            if (invokedDirectly)
            {
                invokedDirectly = false;
                yield break;
            }
        }
    }

    /// <summary>Runs every step after <see cref="currentIndex"/> at once, completing tweens after each.</summary>
    public void InvokeDirectly()
    {
        invokedDirectly = true;
        LevelPlayback.CompleteAllTweens();

        // A step may skip again while this runs (re-entrant): the nested run shares the cursor, so it
        // carries on after the step that asked and no step runs twice.
        var outermost = !_directRunning;
        if (outermost)
        {
            _directCursor = currentIndex;
            _directRunning = true;
        }

        try
        {
            while (_directCursor + 1 < EventDelayPairs.Count)
            {
                _directCursor++;
                EventDelayPairs[_directCursor].engineEvent?.Invoke();
                LevelPlayback.CompleteAllTweens();
            }
        }
        finally
        {
            if (outermost)
            {
                _directRunning = false;
            }
        }
    }

    /// <summary>One step of a stage.</summary>
    public class EventDelayPair
    {
        public string Description = string.Empty;
        public EventBinding? engineEvent = new();
        public float PostDelay;
    }
}
