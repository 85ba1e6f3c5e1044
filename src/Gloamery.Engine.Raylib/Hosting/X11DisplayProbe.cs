namespace Gloamery.Engine.Raylib;

/// <summary>
/// Connects to the X display before the backend does and keeps that connection open while the
/// backend opens its window. The backend's window set-up does not stop when the display fails and
/// crashes the process a moment later, so a missing display has to be found here to be reported as
/// a clear error. The connection is held because an X server resets itself when its last client
/// leaves, and drops connections that arrive meanwhile: a probe that closed at once would, as the
/// only client, reset the server just as the backend connects.
/// </summary>
internal static class X11DisplayProbe
{
    /// <summary>How long, in all, the probe waits for a display that does not answer (a server resetting or starting).</summary>
    internal static readonly TimeSpan RetryLimit = TimeSpan.FromSeconds(5);

    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(1);

    /// <summary>Runs <paramref name="openWindow"/> while a connection of ours to the display stays open.</summary>
    /// <exception cref="DisplayUnavailableException">No display, one that refuses us, or one without OpenGL.</exception>
    public static void OpenWindowWhileConnected(Action openWindow) => OpenWindowWhileConnected(openWindow, LibX11Client.Instance, Thread.Sleep);

    internal static void OpenWindowWhileConnected(Action openWindow, IX11Client client, Action<TimeSpan> sleep)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            throw new DisplayUnavailableException(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set (run inside a desktop session, or under xvfb-run)."
                : "No X display: DISPLAY is not set; this window needs X11 (XWayland on a Wayland desktop).");
        }

        var display = Connect(name, client, sleep);
        try
        {
            bool hasGlx;
            try
            {
                hasGlx = client.HasGlx(display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                throw new DisplayUnavailableException("No OpenGL: the GL library (libGL.so.1) is not installed.", e);
            }

            if (!hasGlx)
            {
                throw new DisplayUnavailableException($"No OpenGL: the X display '{name}' has no GLX extension.");
            }

            openWindow();
        }
        finally
        {
            client.Close(display);
        }
    }

    private static IntPtr Connect(string name, IX11Client client, Action<TimeSpan> sleep)
    {
        var waited = TimeSpan.Zero;
        var pause = FirstPause;
        for (var attempt = 1; ; attempt++)
        {
            X11OpenResult result;
            try
            {
                result = client.Open();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                throw new DisplayUnavailableException("No display: the X11 client library (libX11.so.6) is not installed.", e);
            }

            if (result.Display != IntPtr.Zero)
            {
                return result.Display;
            }

            // The server answered no: asking again gets the same answer.
            if (result.Refusal is { } refusal)
            {
                throw new DisplayUnavailableException($"No display: the X display '{name}' refused the connection ({refusal}).");
            }

            if (waited >= RetryLimit)
            {
                throw new DisplayUnavailableException($"No display: the X display '{name}' cannot be opened (no answer in {attempt} tries over {waited.TotalSeconds:0.#} s).");
            }

            var next = pause < RetryLimit - waited ? pause : RetryLimit - waited;
            EngineLog.Info($"The X display '{name}' did not answer (try {attempt}); trying again in {next.TotalSeconds:0.###} s.");
            sleep(next);
            waited += next;
            pause = pause * 2 < LongestPause ? pause * 2 : LongestPause;
        }
    }
}
