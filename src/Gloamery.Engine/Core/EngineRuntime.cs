using System.Collections;
using System.Reflection;

namespace Gloamery.Engine;

/// <summary>
/// The running world: clocks, scenes and their nodes, routines, modules and the frame loop.
/// One is current at a time (<see cref="Current"/>); hosts create it and call <see cref="RunFrame"/>.
/// Everything here runs on the thread that created it, the main thread.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;

    private readonly Dictionary<Type, EngineModule> _modules = new();
    private readonly List<EngineModule> _moduleOrder = new();
    // Of a class, not a tuple: the framework's generic code over a struct is compiled at run time,
    // on the main thread, as a start registers its first handlers.
    private readonly List<PhaseHandler>[] _phaseHandlers;
    private readonly Action[]?[] _phaseSnapshots;
    private long _handlerSeq;
    private double _fixedAccumulator;
    private bool _disposed;

    public EngineRuntime(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Clock = new FrameClock(Options.FixedDeltaTime, Options.MaxFixedStepsPerFrame);
        Pauses = new PauseOwner(this);
        Screen = new ScreenInfo(Options.ReferenceWidth, Options.ReferenceHeight, Options.WindowWidth, Options.WindowHeight);
        MainThread = new MainThreadQueue(Environment.CurrentManagedThreadId);
        _phaseHandlers = new List<PhaseHandler>[Enum.GetValues<FramePhase>().Length];
        _phaseSnapshots = new Action[]?[_phaseHandlers.Length];
        for (var i = 0; i < _phaseHandlers.Length; i++)
        {
            _phaseHandlers[i] = new List<PhaseHandler>();
        }

        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        SceneFlow = new SceneFlow(this);
        PersistentScene = new Scene("Persistent");
        ActiveScene = new Scene("Empty");
        _current = this;
    }

    /// <summary>
    /// Makes the calling thread the runtime's main thread ahead of its first frame (each frame makes
    /// its own thread the main thread anyway): a program that made the runtime on a worker, beside
    /// opening its window, hands it over to the thread that runs the frames so.
    /// </summary>
    public void AdoptMainThread() => MainThread.MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The runtime of the running game (or test).</summary>
    public static EngineRuntime Current =>
        _current ?? throw new InvalidOperationException("No engine runtime is running: create a HeadlessHost (tests) or start the game host first.");

    public static bool HasCurrent => _current is not null;

    public EngineOptions Options { get; }

    public FrameClock Clock { get; }

    /// <summary>
    /// The wall clock everything in the world reads for dates, stamps, timeouts and delays: the
    /// system's in a window, the frames' own on a stepped host (<see cref="UseSteppedClock"/>).
    /// </summary>
    public TimeProvider TimeProvider { get; private set; } = TimeProvider.System;

    /// <summary>One frame of a host running at its cap of 60 frames a second.</summary>
    public const double StandardFrameSeconds = 1.0 / 60.0;

    /// <summary>
    /// When set, every frame counts as this many seconds whatever the host measured. The previews the
    /// window check photographs set it, so a given frame shows the same moment on a busy machine as on
    /// a quiet one (the window never runs faster than 60 frames a second, so the game only slows).
    /// </summary>
    public double? EvenFrameSeconds { get; set; }

    /// <summary>The game's random draws (see <see cref="WorldRandom"/>): unseeded, unless the host seeds it (<see cref="UseSteppedClock"/>).</summary>
    public Random Random { get; private set; } = new();

    /// <summary>True when the host steps the frames itself: background work then finishes at fixed frames.</summary>
    public bool IsClockStepped => TimeProvider is SteppedTimeProvider;

    /// <summary>The one owner of the time scale: named pauses that stop game time and, where asked, audio.</summary>
    public PauseOwner Pauses { get; }

    public ScreenInfo Screen { get; }

    public MainThreadQueue MainThread { get; }

    public SceneFlow SceneFlow { get; }

    public Scene ActiveScene { get; internal set; }

    /// <summary>Holds the nodes that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The finger as the host delivers it; null when the host has no pointer.</summary>
    public IPointerDevice? PointerDevice { get; set; }

    public bool IsQuitRequested { get; private set; }

    /// <summary>Set while a frame runs.</summary>
    public FramePhase? CurrentPhase { get; private set; }

    /// <summary>Number of routines alive (for diagnostics and benchmarks).</summary>
    public int RoutineCount => Routines.Count;

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Raised when the application is paused (true) or resumed (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once, when the application quits (before the host closes).</summary>
    public event Action? Quitting;

    /// <summary>
    /// Raised when the player presses the device's back key (Escape on the desktop), before the
    /// frame that follows; on the main thread.
    /// </summary>
    public event Action? BackPressed;

    /// <summary>The module of this type, created and attached on first request.</summary>
    public T GetModule<T>()
        where T : EngineModule, new()
    {
        if (_modules.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        // Registered before it attaches, so modules it asks for during attach can find it.
        var module = new T { Runtime = this };
        _modules[typeof(T)] = module;
        _moduleOrder.Add(module);
        try
        {
            module.Attach(this);
        }
        catch
        {
            // A module that failed to set up must not be handed out half made: the next request tries again.
            _modules.Remove(typeof(T));
            _moduleOrder.Remove(module);
            throw;
        }

        return module;
    }

    public bool TryGetModule<T>(out T? module)
        where T : EngineModule
    {
        var found = _modules.TryGetValue(typeof(T), out var m);
        module = found ? (T)m! : null;
        return found;
    }

    /// <summary>Adds a callback to a frame phase; lower <paramref name="order"/> runs first, then registration order.</summary>
    public IDisposable AddPhaseHandler(FramePhase phase, Action handler, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var list = _phaseHandlers[(int)phase];
        var entry = new PhaseHandler(order, _handlerSeq++, handler);
        list.Add(entry);
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        _phaseSnapshots[(int)phase] = null;
        return new HandlerRemoval(this, phase, entry);
    }

    /// <summary>
    /// Makes the wall clock follow the stepped frames from <paramref name="start"/> on
    /// (<see cref="SteppedTimeProvider.DefaultStart"/> when not given), and seeds the game's random
    /// draws with <paramref name="seed"/>, so the same run is the same on every machine. Hosts call it
    /// before the world is built.
    /// </summary>
    public void UseSteppedClock(DateTimeOffset? start = null, int seed = 1)
    {
        if (IsClockStepped)
        {
            throw new InvalidOperationException("The clock is stepped already; call UseSteppedClock once, when the host is made.");
        }

        TimeProvider = new SteppedTimeProvider(this, start ?? SteppedTimeProvider.DefaultStart);
        Random = new Random(seed);
    }

    /// <summary>Runs a routine that has no owning component (it stops only by handle).</summary>
    public Routine StartRoutine(IEnumerator body) => Routines.Start(null, body);

    /// <summary>Creates nodes without waking them until the scope ends; then wakes and enables them in hierarchy order.</summary>
    public IDisposable DeferWake() => Lifecycle.DeferWake();

    /// <summary>
    /// Like <see cref="DeferWake"/>, but the components <paramref name="holds"/> picks keep waiting past
    /// <see cref="WakeHold.EndBuilding"/> until the hold is disposed: a scene can be built and drawn
    /// before what its game objects rely on is up.
    /// </summary>
    public WakeHold HoldWake(Func<Component, bool> holds)
    {
        ArgumentNullException.ThrowIfNull(holds);
        return new(Lifecycle, holds);
    }

    /// <summary>Creates a node in a given scene (the persistent one, for instance).</summary>
    public SceneNode CreateNode(string name, Scene scene) => new(this, name, null, scene);

    /// <summary>Every node of the active and the persistent scene, in hierarchy order.</summary>
    public IEnumerable<SceneNode> AllNodes()
    {
        foreach (var n in ActiveScene.AllNodes())
        {
            yield return n;
        }

        foreach (var n in PersistentScene.AllNodes())
        {
            yield return n;
        }
    }

    /// <summary>
    /// Delivers a message to every active node named <paramref name="objectName"/>: each component that
    /// has a public instance method <paramref name="methodName"/> taking one string gets the call.
    /// Returns how many calls were made.
    /// </summary>
    public int SendMessageToNamed(string objectName, string methodName, string argument)
    {
        var calls = 0;
        foreach (var node in AllNodes().Where(n => n.ActiveInHierarchy && n.Name == objectName).ToList())
        {
            foreach (var c in node.Components.ToArray())
            {
                var method = c.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
                if (method is null)
                {
                    continue;
                }

                calls++;
                try
                {
                    method.Invoke(c, [argument]);
                }
                catch (TargetInvocationException ex)
                {
                    EngineLog.Exception(ex.InnerException ?? ex, $"Message {methodName} to '{objectName}' failed");
                }
            }
        }

        if (calls == 0)
        {
            EngineLog.Warning($"Message {methodName} found no receiver named '{objectName}'.");
        }

        return calls;
    }

    public void RequestQuit() => IsQuitRequested = true;

    /// <summary>The host reports that the application was paused or resumed.</summary>
    public void NotifyPause(bool paused) => Raise(PauseChanged, paused, "pause");

    /// <summary>The host reports a focus change.</summary>
    public void NotifyFocus(bool focused) => Raise(FocusChanged, focused, "focus");

    /// <summary>The host reports a press of the back key.</summary>
    public void NotifyBack()
    {
        if (BackPressed is not { } handlers)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "A back-key handler failed");
            }
        }
    }

    /// <summary>The host reports that the application is quitting; raised once.</summary>
    public void NotifyQuitting()
    {
        var handlers = Quitting;
        Quitting = null;
        try
        {
            handlers?.Invoke();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "A quit handler failed");
        }
    }

    /// <summary>
    /// Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time, in the documented
    /// phase order (see <see cref="FramePhase"/>). Exceptions from callbacks are logged and the frame goes on.
    /// </summary>
    public void RunFrame(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            Clock.BeginFrame(EvenFrameSeconds ?? realDeltaSeconds);

            Phase(FramePhase.Input);
            Phase(FramePhase.PointerEvents);

            _fixedAccumulator += Clock.DeltaTime;
            var steps = 0;
            while (_fixedAccumulator + 1e-9 >= Clock.FixedDeltaTime && Clock.FixedDeltaTime > 0)
            {
                if (steps == Options.MaxFixedStepsPerFrame)
                {
                    _fixedAccumulator = 0;
                    break;
                }

                Clock.InFixedStep = true;
                try
                {
                    CurrentPhase = FramePhase.FixedStep;
                    Lifecycle.RunFixedSteps();
                    RunHandlers(FramePhase.FixedStep);
                }
                finally
                {
                    Clock.InFixedStep = false;
                }

                _fixedAccumulator -= Clock.FixedDeltaTime;
                Clock.FixedTime += Clock.FixedDeltaTime;
                steps++;
            }

            CurrentPhase = FramePhase.Update;
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            RunHandlers(FramePhase.Update);

            CurrentPhase = FramePhase.Routines;
            Routines.Step(endOfFrame: false);
            RunHandlers(FramePhase.Routines);

            Phase(FramePhase.Tweens);

            CurrentPhase = FramePhase.LateUpdate;
            Lifecycle.RunLateUpdates();
            RunHandlers(FramePhase.LateUpdate);

            CurrentPhase = FramePhase.EndOfFrame;
            Routines.Step(endOfFrame: true);
            RunHandlers(FramePhase.EndOfFrame);

            CurrentPhase = FramePhase.Cleanup;
            Lifecycle.ProcessDestroys();
            SceneFlow.ProcessPending();
            Lifecycle.ProcessDestroys();
            RunHandlers(FramePhase.Cleanup);

            CurrentPhase = FramePhase.MainThreadQueue;
            MainThread.Drain();
            RunHandlers(FramePhase.MainThreadQueue);

            Phase(FramePhase.Draw);
        }
        finally
        {
            CurrentPhase = null;
            Clock.InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// The host ran the frame just ended without putting its picture on screen (a window that runs
    /// frames faster than it shows them). Every frame counts as shown unless its host says so; a
    /// button made visible in such a frame is first seen in the next frame that is shown.
    /// </summary>
    public void FrameNotShown() => Clock.MarkNotShown();

    /// <summary>Detaches modules (reverse order) and stops being current.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (var i = _moduleOrder.Count - 1; i >= 0; i--)
        {
            try
            {
                _moduleOrder[i].Detach();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"Detaching {_moduleOrder[i].GetType().Name} failed");
            }
        }

        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    private static void Raise(Action<bool>? handlers, bool value, string what)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)d)(value);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"A {what} handler failed");
            }
        }
    }

    private void Phase(FramePhase phase)
    {
        CurrentPhase = phase;
        RunHandlers(phase);
    }

    private void RunHandlers(FramePhase phase)
    {
        // Handlers added or removed while the phase runs take effect next time; the snapshot
        // is rebuilt only when the list changed, so a steady frame allocates nothing here.
        var handlers = _phaseSnapshots[(int)phase] ??= _phaseHandlers[(int)phase].Select(static h => h.Handler).ToArray();
        foreach (var handler in handlers)
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"{phase} handler failed");
            }
        }
    }

    private sealed class PhaseHandler(int order, long seq, Action handler)
    {
        public int Order { get; } = order;

        public long Seq { get; } = seq;

        public Action Handler { get; } = handler;
    }

    private sealed class HandlerRemoval(EngineRuntime owner, FramePhase phase, PhaseHandler entry) : IDisposable
    {
        public void Dispose()
        {
            if (owner._phaseHandlers[(int)phase].Remove(entry))
            {
                owner._phaseSnapshots[(int)phase] = null;
            }
        }
    }
}
