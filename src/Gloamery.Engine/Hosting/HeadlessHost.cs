using System.Numerics;

namespace Gloamery.Engine;

/// <summary>
/// Runs the engine without a window on a stepped clock: every frame lasts exactly 1/60 s, so tests
/// are deterministic and never wait in real time. The wall clock follows the frames too
/// (<see cref="SteppedTimeProvider"/>), and background reads finish at fixed frames. The finger is a <see cref="ScriptedPointer"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameSeconds = EngineRuntime.StandardFrameSeconds;

    public HeadlessHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (options.WindowWidth == 540 && options.WindowHeight == 960)
        {
            // Headless screens default to the reference size, so reference and window pixels match.
            options.WindowWidth = options.ReferenceWidth;
            options.WindowHeight = options.ReferenceHeight;
        }

        Runtime = new EngineRuntime(options);
        Runtime.UseSteppedClock();
        Runtime.PointerDevice = Pointer;

        // The touch model and the pointer-event system run from the first frame, UI or not.
        Runtime.GetModule<Ui.UiEvents>();
    }

    public EngineRuntime Runtime { get; }

    public ScriptedPointer Pointer { get; } = new();

    public long Frame => Runtime.Clock.FrameCount;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.RunFrame(FrameSeconds);
        }
    }

    /// <summary>Steps as many frames as cover <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling((seconds / FrameSeconds) - 1e-6));

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); fails after <paramref name="limitSeconds"/>.</summary>
    public int StepUntil(Func<bool> condition, double limitSeconds = 30)
    {
        var limit = (int)Math.Ceiling(limitSeconds / FrameSeconds);
        for (var i = 0; i < limit; i++)
        {
            if (condition())
            {
                return i;
            }

            Step();
        }

        if (condition())
        {
            return limit;
        }

        throw new TimeoutException($"The condition did not hold within {limitSeconds} s of stepped frames.");
    }

    /// <summary>Presses at a reference-pixel point and steps one frame.</summary>
    public void Press(float x, float y)
    {
        Pointer.Press(x, y);
        Step();
    }

    /// <summary>Moves the pressed finger to <paramref name="to"/> in equal steps over <paramref name="frames"/> frames.</summary>
    public void Drag(Vector2 to, int frames = 10)
    {
        var from = Pointer.Position;
        frames = Math.Max(1, frames);
        for (var i = 1; i <= frames; i++)
        {
            Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    /// <summary>Releases the finger and steps one frame.</summary>
    public void Release()
    {
        Pointer.Release();
        Step();
    }

    /// <summary>Press and release at a point, one frame each.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>Presses the device's back key (Escape on the desktop) and steps one frame.</summary>
    public void PressBack()
    {
        Runtime.NotifyBack();
        Step();
    }

    public void Dispose()
    {
        Runtime.NotifyQuitting();
        Runtime.Dispose();
    }
}
