namespace Gloamery.Engine.Raylib.Audio;

/// <summary>
/// Closes the backend's sound device without letting the close hold up the quit. When the sound
/// server went away while the game ran, the backend's playing thread waits for it for good, and
/// closing the device waits for that thread: the window would never close and the process never
/// end (holding its data folder against the next start). The close runs on a worker, and the quit
/// goes on after <see cref="Limit"/> when it has not come back; the process's end takes the device
/// with it.
/// </summary>
internal static class SoundDeviceClosing
{
    /// <summary>How long the quit waits for the device to close (a sound device closes in milliseconds).</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(3);

    /// <summary>Runs <paramref name="close"/>: true when it came back within <paramref name="limit"/>, false (logged) when the quit goes on without it.</summary>
    public static bool Close(Action close, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(close);
        // A thread of its own, in the background: one that never comes back neither takes a pool
        // worker with it nor keeps the process from ending.
        var closing = new Thread(() => close()) { IsBackground = true, Name = "Sound device close" };
        closing.Start();
        if (closing.Join(limit))
        {
            return true;
        }

        EngineLog.Warning($"The sound device did not close within {limit.TotalSeconds:0.#} s (its sound server went away while the game ran); the game quits without waiting for it.");
        return false;
    }
}
