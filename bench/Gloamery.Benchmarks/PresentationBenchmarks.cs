using BenchmarkDotNet.Attributes;
using BraskTools;
using Gloamery.Engine;

namespace Gloamery.Benchmarks;

/// <summary>
/// The game's per-frame input and sound paths: the touch manager polling a finger that drags (three
/// subscribers get a copy of the record), and a sound holder starting a one-shot on the pool.
/// </summary>
[MemoryDiagnoser]
public class PresentationBenchmarks
{
    private HeadlessHost _host = null!;
    private TouchManager _touch = null!;
    private SoundHolder _holder = null!;
    private float _sum;
    private int _frame;

    /// <summary>Without the manager the frame shows what the engine's own touch model and event system cost.</summary>
    [Params(false, true)]
    public bool WithTouchManager { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ClearSinks();
        _host = new HeadlessHost(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "gloamery-bench-" + Guid.NewGuid().ToString("N")) });
        _touch = new SceneNode("Touch").AddComponent<TouchManager>();
        _touch.Enabled = WithTouchManager;
        _touch.onTouchBegan += t => _sum += t.ScreenPosition.X;
        _touch.onTouchMoved += t => _sum += t.DeltaScreenPosition.X;
        _touch.onTouchMoved += t => _sum += t.DeltaWorldPosition.Y;
        _touch.onTouchEnded += t => _sum -= t.ScreenPosition.X;

        var audio = new SceneNode("Audio");
        audio.AddComponent<SoundManager>();
        audio.AddComponent<SoundSourcePooling>();
        var data = new SoundData();
        data.AudioClip.Add(new Gloamery.Engine.Audio.SoundClip("tap", null, 44100, 1, 4410));
        _holder = new SceneNode("Tap").AddComponent<SoundHolder>();
        _holder.soundData = data;

        _host.Pointer.Press(100, 100);
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        EngineLog.ResetToConsole();
    }

    /// <summary>One frame in which the finger moved: poll, record update, moved event.</summary>
    [Benchmark]
    public void DragFrame()
    {
        _frame++;
        _host.Pointer.MoveTo(100 + (_frame % 200), 100 + (_frame % 50));
        _host.Step();
    }

    /// <summary>A one-shot started on a pooled source (the pool does not grow: each one ends within 6 frames).</summary>
    [Benchmark]
    public void OneShotFrame()
    {
        _holder.PlaySound(false);
        _host.Step();
    }
}
