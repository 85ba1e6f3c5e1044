using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Receives the backend's log lines. The backend does not stop when its window system fails to
/// start: it goes on into the graphics set-up and crashes on a missing GL function, inside the
/// window call, so the check after that call never runs. Its own log line is the last word before
/// the crash, so while the window opens a line that says the start failed ends the process here,
/// through the host's start-failure handler. Other lines go to the engine log.
/// </summary>
internal static class BackendLog
{
    // Lines the backend writes when the window system or the GL loader failed; nothing after them works.
    private static readonly string[] FatalWhileOpening =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLFW: Failed to create",
        "GLAD: Cannot load OpenGL",
        "SYSTEM: Failed to initialize Platform",
    ];

    private static readonly object Gate = new();
    private static Action<string>? _startFailed;
    private static string? _lastPlatformError;
    private static bool _installed;

    /// <summary>Routes the backend's log here (once per process).</summary>
    public static unsafe void Install()
    {
        lock (Gate)
        {
            if (_installed)
            {
                return;
            }

            _installed = true;
        }

        Raylib_cs.Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>While the window opens, a fatal line calls <paramref name="startFailed"/> (which must end the process).</summary>
    public static IDisposable Opening(Action<string> startFailed)
    {
        lock (Gate)
        {
            _startFailed = startFailed;
            _lastPlatformError = null;
        }

        return new OpeningScope();
    }

    /// <summary>Judges one line; answers the reason when the start failed (tests drive this without a window).</summary>
    internal static string? Judge(TraceLogLevel level, string text)
    {
        lock (Gate)
        {
            if (_startFailed is null)
            {
                return null;
            }

            // The window system's own error comes first ("X11: Failed to open display :3"); keep it for the reason.
            if (text.StartsWith("GLFW: Error:", StringComparison.Ordinal))
            {
                _lastPlatformError = text;
                return null;
            }

            if (level < TraceLogLevel.Warning || !FatalWhileOpening.Any(f => text.StartsWith(f, StringComparison.Ordinal)))
            {
                return null;
            }

            return _lastPlatformError is null ? text : $"{text} ({_lastPlatformError})";
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnLine(int level, sbyte* format, sbyte* args)
    {
        string text;
        try
        {
            text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
        }
        catch (Exception)
        {
            text = new string(format);
        }

        var kind = (TraceLogLevel)level;
        if (Judge(kind, text) is { } reason)
        {
            Action<string>? handler;
            lock (Gate)
            {
                handler = _startFailed;
            }

            // No exception may cross back into the backend: the handler ends the process instead.
            handler!(reason);
            Environment.Exit(2);
        }

        switch (kind)
        {
            case TraceLogLevel.Error:
            case TraceLogLevel.Fatal:
                EngineLog.Error(text);
                break;
            case TraceLogLevel.Warning:
                // While the window opens the platform's complaints wait for the verdict above.
                if (!text.StartsWith("GLFW: Error:", StringComparison.Ordinal))
                {
                    EngineLog.Warning(text);
                }

                break;
        }
    }

    private sealed class OpeningScope : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                _startFailed = null;
                _lastPlatformError = null;
            }
        }
    }
}
