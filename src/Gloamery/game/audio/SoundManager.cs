using Gloamery.Engine;
using Gloamery.Engine.Audio;

/// <summary>Starts sound records on pooled sources, when sound is switched on.</summary>
public class SoundManager : Component
{
    public static SoundManager? Instance;

    /// <summary>Plays the record on a free pooled source after its delay; none when sound is off or nothing can play.</summary>
    public SoundSource? PlaySound(SoundData? data)
    {
        if (data is null || !DataManager.IsSoundActive)
        {
            return null;
        }

        var pool = SoundSourcePooling.instance;
        if (pool is null || pool.IsDestroyed)
        {
            EngineLog.Error($"The sound {data.AssetName} cannot play: the scene has no SoundSourcePooling.");
            return null;
        }

        var clip = data.GetClip();
        if (clip is null)
        {
            return null;
        }

        var source = pool.GetObjectFromPool();
        source.Volume = data.Volume;
        source.Pitch = data.Pitch;
        source.Loop = data.IsLoop;
        source.Clip = clip;
        source.Play((ulong)Math.Max(0d, Math.Round(data.delay * (double)SoundSource.DelaySampleRate)));
        return source;
    }

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }
    }
}
