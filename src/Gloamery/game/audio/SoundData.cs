using BraskTools.Extentions;
using Gloamery.Engine;
using Gloamery.Engine.Audio;
using Gloamery.Engine.Documents;

/// <summary>A sound effect as content: its variants and how a pooled source plays them.</summary>
public class SoundData : ContentRecord
{
    public List<SoundClip> AudioClip = new();
    public bool IsLoop;
    public bool PlayOnAwake;

    /// <summary>Variants in list order instead of at random.</summary>
    public bool isOrder;

    /// <summary>Start delay in seconds.</summary>
    public float delay;

    public float Volume = 1f;
    public float Pitch = 1f;

    /// <summary>The next variant in list order; kept while the application runs, never saved.</summary>
    public int index;

    /// <summary>The variant to play next: at random, or the next in order. None when the record has no clips.</summary>
    public SoundClip? GetClip()
    {
        AudioClip.RemoveAll(static c => c is null);
        if (AudioClip.Count == 0)
        {
            EngineLog.Warning($"The sound {AssetName} has no clips; nothing plays.");
            return null;
        }

        if (!isOrder)
        {
            return AudioClip.RandomItem();
        }

        if (index >= AudioClip.Count || index < 0)
        {
            index = 0;
        }

        return AudioClip[index++];
    }
}
