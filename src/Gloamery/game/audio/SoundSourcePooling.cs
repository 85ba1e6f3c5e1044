using Gloamery.Engine;
using Gloamery.Engine.Audio;

/// <summary>
/// The pooled sound sources of the scene: 8 to begin with, 8 more only when every one is busy
/// (playing or set to loop). Each hand-out is numbered so a holder can tell whether a source still
/// plays its sound or has gone to another one.
/// </summary>
public class SoundSourcePooling : Component
{
    public const int GrowBy = 8;

    public static SoundSourcePooling? instance;

    /// <summary>The source whose settings every pooled source starts with (optional).</summary>
    public SoundSource? objectTemplate;

    public List<SoundSource> objectPoolList = new();

    private readonly Dictionary<SoundSource, int> _leases = new();
    private int _leaseCounter;

    /// <summary>Adds 8 sources, children of the pool's object.</summary>
    public void CreatePool()
    {
        for (var i = 0; i < GrowBy; i++)
        {
            var node = new SceneNode("Pooled Sound " + (objectPoolList.Count + 1), Node);
            var source = node.AddComponent<SoundSource>();
            if (objectTemplate is not null)
            {
                source.Volume = objectTemplate.Volume;
                source.Pitch = objectTemplate.Pitch;
                source.Mute = objectTemplate.Mute;
            }

            objectPoolList.Add(source);
        }
    }

    /// <summary>The first free source (neither playing nor looping), growing the pool when none is free.</summary>
    public SoundSource GetObjectFromPool()
    {
        var free = FindFree() ?? Grow();
        _leases[free] = ++_leaseCounter;
        return free;
    }

    /// <summary>The number of the source's latest hand-out (0 when never handed out).</summary>
    public int LeaseOf(SoundSource source) => _leases.TryGetValue(source, out var lease) ? lease : 0;

    /// <summary>Silences every pooled source (sound switched off): clip cleared, stopped, paused, no loop.</summary>
    public void StopAllSounds()
    {
        foreach (var source in objectPoolList)
        {
            if (source.IsDestroyed)
            {
                continue;
            }

            source.Clip = null;
            source.Stop();
            source.Pause();

            // A source left looping would never count as free again.
            source.Loop = false;
        }
    }

    private SoundSource? FindFree()
    {
        objectPoolList.RemoveAll(static s => s is null || s.IsDestroyed);
        foreach (var source in objectPoolList)
        {
            if (!source.IsPlaying && !source.Loop)
            {
                return source;
            }
        }

        return null;
    }

    private SoundSource Grow()
    {
        CreatePool();
        return FindFree()!;
    }

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref instance, this, SingletonLoser.Node))
        {
            return;
        }

        CreatePool();
    }
}
