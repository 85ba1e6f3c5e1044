using System.Reflection;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;
using Gloamery.Platform;
using Tarnwey;

namespace Gloamery;

/// <summary>
/// The one composition of the game world: on a runtime the host made, it registers the game's
/// document types, reads scenes from content, starts the UI event system, installs the device side
/// (the stand-ins' installer the caller passes), connects the game's event transport and starts the
/// service framework over the program's assemblies. The desktop program calls <see cref="Build"/>
/// with the desktop stand-ins after its window opens; the test kit calls it on a headless host.
/// Everything a world needs is added in <see cref="Compose"/>, in start order.
/// </summary>
public sealed class GameWorld : IDisposable
{
    /// <summary>The program's assemblies that hold services, in discovery order.</summary>
    public static readonly IReadOnlyList<string> ServiceAssemblyNames = ["Maltrove", "Maltrove.CrossPromo", "Velmora.Brightloop", "Gloamery"];

    // The engine's own components (camera, canvas, images, texts) draw the first scene; they need no service.
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    private readonly GameWorldOptions _options;
    private IDisposable? _standIns;
    private bool _disposed;

    private GameWorld(EngineRuntime runtime, GameWorldOptions options)
    {
        Runtime = runtime;
        _options = options;
    }

    /// <summary>
    /// Raised on the main thread for every game event the game sends (name, parameters, and whether a
    /// started analytics service took it; without one the event is dropped).
    /// </summary>
    public event Action<string, IReadOnlyDictionary<string, string>, bool>? GameEventSent;

    public EngineRuntime Runtime { get; }

    /// <summary>
    /// Builds the world on <paramref name="runtime"/> before its first scene loads. Statics left by an
    /// earlier world (framework container, logger, configuration cache, game singletons) are forgotten
    /// first. Main thread. A broken configuration file raises <see cref="WorldStartException"/>.
    /// </summary>
    public static GameWorld Build(EngineRuntime runtime, IStandInInstaller standIns, GameWorldOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(standIns);
        var world = new GameWorld(runtime, options ?? new GameWorldOptions());
        try
        {
            world.Compose(standIns, world._options.StartServices);
        }
        catch
        {
            world.Dispose();
            throw;
        }

        return world;
    }

    /// <summary>
    /// Builds the world and loads <paramref name="firstScene"/>, for a player to see something before
    /// the device side and the service framework are up: the scene is built and its engine components
    /// (camera, canvas, images, texts) wake, but the game's and the framework's components are held
    /// unwoken; the scene is handed to <paramref name="sceneBuilt"/> (the window draws it), then the
    /// stand-ins are installed, the services start and the held components wake, in hierarchy order.
    /// Main thread. A broken
    /// configuration file raises <see cref="WorldStartException"/>; a scene that cannot be built
    /// raises what the scene load raised (the world is disposed either way).
    /// </summary>
    public static GameWorld BuildWithFirstScene(EngineRuntime runtime, IStandInInstaller standIns, GameWorldOptions? options, string firstScene, Action<Scene> sceneBuilt)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(standIns);
        ArgumentNullException.ThrowIfNull(sceneBuilt);
        options ??= new GameWorldOptions();
        var world = new GameWorld(runtime, options);
        WakeHold? hold = null;
        try
        {
            world.ComposeEngine();
            hold = runtime.HoldWake(static c => c.GetType().Assembly != EngineAssembly);
            var scene = runtime.SceneFlow.LoadNow(firstScene);
            hold.EndBuilding();
            sceneBuilt(scene);
            world.ComposeDevice(standIns);
            if (options.StartServices)
            {
                world.StartServices();
            }
        }
        catch
        {
            // Objects that wake into a world without its services would only add errors to the one reported.
            hold?.Abandon();
            world.Dispose();
            throw;
        }

        hold.Dispose();
        return world;
    }

    /// <summary>
    /// Starts, on a worker thread, the reading the world's start and its first scene need, for the
    /// caller to overlap with something slow on the main thread (the window opening): the game's
    /// document types, the first scene's document (read and checked, not built), the program's
    /// assemblies and their types, and the framework configuration's readers. Wait for the task before
    /// <see cref="Build"/>; it never fails (whatever goes wrong is met and reported by the real start).
    /// </summary>
    public static Task WarmUp(EngineRuntime runtime, string firstScene)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var library = runtime.GetModule<DocumentLibrary>();
        return Task.Run(() =>
        {
            DocumentTypes.Register(typeof(GameWorld).Assembly);
            try
            {
                library.ReadTemplate($"{DocumentSceneSource.Folder}/{firstScene}");
            }
#pragma warning disable CA1031 // reading ahead is best effort: the scene load meets the same problem and reports it
            catch (Exception e) when (e is not OutOfMemoryException)
#pragma warning restore CA1031
            {
            }

            Maltrove.Engine.FrameworkWarmUp.Run(ServiceAssemblyNames);
        });
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // The services stop while the device side they call is still there.
        Maltrove.Engine.FrameworkState.EndWorld();
        _standIns?.Dispose();
        _standIns = null;
        GameStatics.Reset();
    }

    private void Compose(IStandInInstaller standIns, bool startServices)
    {
        ComposeEngine();
        ComposeDevice(standIns);

        // 6. The service framework, over the program's assemblies.
        if (startServices)
        {
            StartServices();
        }
    }

    private void ComposeEngine()
    {
        // 1. Nothing of an earlier world carries over (one left undisposed has its services stopped).
        Maltrove.Engine.FrameworkState.EndWorld();
        GameStatics.Reset();

        // 2. Content names the game's components by type; scenes and templates come from content/.
        DocumentTypes.Register(typeof(GameWorld).Assembly);
        DocumentScenes.Use(Runtime);

        // 3. Engine modules that run from the first frame.
        Runtime.GetModule<UiEvents>();
    }

    private void ComposeDevice(IStandInInstaller standIns)
    {
        // 4. The device side: Java-side libraries, vendor SDKs, haptics.
        _standIns = standIns.Install(Runtime);

        // 5. The game's events go to the analytics service; the world's observers hear of each.
        EventManager.Sent = OnGameEventSent;
    }

    private void StartServices()
    {
        Maltrove.Engine.Application.IsDevelopmentBuild = _options.DevelopmentBuild;
        Core.InitializationSucceeded += () => EngineLog.Info("Service framework: InitializationSucceeded.");
        Core.InitializationFailed += () => EngineLog.Error("Service framework: InitializationFailed (see the errors above).");
        try
        {
            Core.OnEngineLoaded(ServiceAssemblyNames.Select(name => Assembly.Load(new AssemblyName(name))));
        }
        catch (Maltrove.InvalidJsonFormatException e)
        {
            var path = Path.Combine(Runtime.GetModule<AppEnvironmentModule>().Paths.ContentRoot, Maltrove.Config.ConfigTools.RelativeConfigPath);
            throw new WorldStartException($"the configuration {path} is not valid JSON: {OneLine(e.Message)}", e);
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private void OnGameEventSent(string name, IReadOnlyDictionary<string, string> parameters, bool handedOver) =>
        GameEventSent?.Invoke(name, parameters, handedOver);
}
