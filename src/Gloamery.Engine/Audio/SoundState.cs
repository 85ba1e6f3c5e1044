namespace Gloamery.Engine.Audio;

/// <summary>Where a <see cref="SoundSource"/> is in its life.</summary>
public enum SoundState
{
    Stopped = 0,

    /// <summary>Asked to play after a delay that has not passed yet (counts as playing).</summary>
    Waiting = 1,

    Playing = 2,

    /// <summary>Held by <see cref="SoundSource.Pause"/>; <see cref="SoundSource.UnPause"/> goes on from here.</summary>
    Paused = 3,
}
