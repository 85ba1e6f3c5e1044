using Gloamery.Engine.Audio;

namespace Gloamery.Engine.Motion;

/// <summary>Volume fades of sound sources; the target is the source (killed with it, and by <see cref="Tweens.Kill"/> with it).</summary>
public static class AudioTweens
{
    /// <summary>Fades the source's volume to <paramref name="volume"/> (0..1).</summary>
    public static FloatTween FadeVolumeTo(this SoundSource source, float volume, float duration) =>
        Tweens.To(() => source.Volume, v => source.Volume = v, volume, duration).OwnedBy(source);
}
