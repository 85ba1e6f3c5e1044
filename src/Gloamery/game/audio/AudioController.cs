using Gloamery.Engine;
using Gloamery.Engine.Audio;
using Gloamery.Engine.Motion;

/// <summary>
/// A fixed scene sound (music, ambience). It falls silent when the player skips, unless it is
/// constant, and plays only once the level has started, outside skips and with sound switched on.
/// </summary>
public class AudioController : Component
{
    public SoundSource? audioSource;

    /// <summary>Keeps playing through skips.</summary>
    public bool isConstant;

    /// <summary>The volume it plays at: the source's when the object woke, then what <see cref="SlowlySetVolume"/> set.</summary>
    public float defaultVolume = 1f;

    private GameStateController? _subscribed;

    public void OnSkipped()
    {
        if (!isConstant && audioSource is not null)
        {
            audioSource.Volume = 0f;
        }
    }

    public void Play()
    {
        if (!MayPlay())
        {
            return;
        }

        audioSource!.Volume = defaultVolume;
        if (!audioSource.IsPlaying)
        {
            audioSource.Play();
        }
    }

    /// <summary>As <see cref="Play"/>, always from the beginning.</summary>
    public void ForcePlay()
    {
        if (!MayPlay())
        {
            return;
        }

        audioSource!.Volume = defaultVolume;
        audioSource.Play();
    }

    public void Stop()
    {
        if (audioSource is { IsPlaying: true })
        {
            audioSource.Stop();
        }
    }

    public void FadeOutStop()
    {
        if (IsSkipping || audioSource is not { IsPlaying: true } source)
        {
            return;
        }

        Tweens.Kill(source);
        Tweens.To(() => source.Volume, v => source.Volume = v, 0f, 0.2f).OwnedBy(source).WhenDone(source.Stop);
    }

    public void SlowlySetVolume(float amount)
    {
        defaultVolume = amount;
        if (audioSource is { } source)
        {
            Tweens.Kill(source);
            Tweens.To(() => source.Volume, v => source.Volume = v, amount, 0.5f).OwnedBy(source);
        }
    }

    private static bool IsSkipping => GameStateController.Instance is { IsDestroyed: false, isSkipped: true };

    private bool MayPlay()
    {
        var state = GameStateController.Instance;
        if (audioSource is null || state is null || state.IsDestroyed || !state.isStarted)
        {
            return false;
        }

        return (isConstant || !state.isSkipped) && DataManager.IsSoundActive;
    }

    protected override void OnWake()
    {
        audioSource ??= GetComponent<SoundSource>();
        if (audioSource is not null)
        {
            defaultVolume = audioSource.Volume;
        }
    }

    protected override void OnStart()
    {
        _subscribed = GameStateController.Instance is { IsDestroyed: false } state ? state : null;
        if (_subscribed is not null)
        {
            _subscribed.OnSkippedEvent += OnSkipped;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.OnSkippedEvent -= OnSkipped;
            _subscribed = null;
        }
    }
}
