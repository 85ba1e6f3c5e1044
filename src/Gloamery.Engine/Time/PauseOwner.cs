using Gloamery.Engine.Audio;

namespace Gloamery.Engine;

/// <summary>
/// The one owner of the global time scale (<see cref="EngineRuntime.Pauses"/>, or <see cref="GamePause"/>
/// for the current runtime). Anything that must stop the game — a modal panel, a fullscreen ad, the
/// privacy pop-up — takes a <em>named pause</em> and releases it when it is done:
/// <list type="bullet">
/// <item><see cref="Take"/>: game time stops (time scale 0) while at least one pause is held; a pause
/// taken with <c>stopAudio</c> also holds every sound where it is (<see cref="SoundMixer.IsPaused"/>)
/// while at least one such pause is held. Taking a name that is already held changes nothing.</item>
/// <item><see cref="Release"/>: when the last holder lets go, the time scale returns to what it was
/// before the first pause (or to what <see cref="SetTimeScale"/> asked for meanwhile). Releasing a
/// name that is not held changes nothing, so closing twice is harmless.</item>
/// <item><see cref="SetTimeScale"/>: the only way to choose another running speed (slow motion, tests):
/// nothing else can write the clock's scale.</item>
/// </list>
/// Frames, rendering, input, UI events, real-time waits and real-time tweens go on while paused.
/// Main thread only; calling from another thread fails with a message.
/// </summary>
public sealed class PauseOwner
{
    private readonly EngineRuntime runtime;
    private readonly List<(string Name, bool StopAudio)> holders = [];
    private double runningScale = 1.0;

    internal PauseOwner(EngineRuntime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>True while at least one pause is held (game time stands still).</summary>
    public bool IsPaused => holders.Count > 0;

    /// <summary>True while at least one held pause also stops audio.</summary>
    public bool IsAudioPaused => holders.Exists(h => h.StopAudio);

    /// <summary>The names held, in the order they were taken.</summary>
    public IReadOnlyList<string> Holders => holders.ConvertAll(h => h.Name);

    /// <summary>The time scale game time runs at when no pause is held.</summary>
    public double RunningTimeScale => runningScale;

    /// <summary>Whether a pause of that name is held.</summary>
    public bool IsHeld(string name) => IndexOf(name) >= 0;

    /// <summary>
    /// Takes the pause <paramref name="name"/>: game time stops and, with <paramref name="stopAudio"/>,
    /// every sound holds. Answers false (and changes nothing) when that name is already held.
    /// </summary>
    public bool Take(string name, bool stopAudio)
    {
        CheckCall(name);
        if (IndexOf(name) >= 0)
        {
            return false;
        }

        holders.Add((name, stopAudio));
        Apply();
        return true;
    }

    /// <summary>
    /// Releases the pause <paramref name="name"/>. When it was the last one, game time runs again at
    /// <see cref="RunningTimeScale"/>. Answers false (and changes nothing) when that name is not held.
    /// </summary>
    public bool Release(string name)
    {
        CheckCall(name);
        var index = IndexOf(name);
        if (index < 0)
        {
            return false;
        }

        holders.RemoveAt(index);
        Apply();
        return true;
    }

    /// <summary>
    /// Sets the speed of game time (1 normal, 0.5 slow motion). While a pause is held the clock stays
    /// stopped and this is the speed it returns to.
    /// </summary>
    public void SetTimeScale(double scale)
    {
        if (double.IsNaN(scale) || double.IsInfinity(scale) || scale < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The time scale must be a finite number of 0 or more; to stop the game take a named pause instead.");
        }

        CheckThread();
        runningScale = scale;
        Apply();
    }

    private int IndexOf(string name) => holders.FindIndex(h => string.Equals(h.Name, name, StringComparison.Ordinal));

    private void Apply()
    {
        runtime.Clock.ApplyTimeScale(holders.Count > 0 ? 0.0 : runningScale);
        var audio = IsAudioPaused;
        if (audio || runtime.TryGetModule<SoundMixer>(out _))
        {
            runtime.GetModule<SoundMixer>().IsPaused = audio;
        }
    }

    private void CheckCall(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A pause needs a name that says who holds it (for example \"SettingsPanel\").", nameof(name));
        }

        CheckThread();
    }

    private void CheckThread()
    {
        if (!runtime.MainThread.IsMainThread)
        {
            throw new InvalidOperationException("Pauses are taken and released on the main thread: hand the call over with the main-thread queue first.");
        }
    }
}
