using System.Reflection;
using Maltrove;
using Maltrove.Advertisements;
using Maltrove.Assets;
using Maltrove.Audio;
using Maltrove.Config;
using Maltrove.Data;
using Maltrove.Diagnostics;
using Maltrove.Engine;
using Maltrove.Initialization;
using Maltrove.Input;
using Maltrove.Localization;
using Maltrove.Logging;
using Maltrove.Metadata;
using Maltrove.Plugins;
using Maltrove.States;
using Maltrove.UI;
using Maltrove.Utility;
using MaltroveConfig = Maltrove.Config.Config;

/// <summary>
/// The framework's service locator and lifecycle owner. The composition root calls
/// <see cref="OnEngineLoaded"/> once before the first scene with the program's assemblies; the
/// container then starts by itself when the node "servicesFacade" asks for it. Main thread.
/// </summary>
public static class Core
{
    private static CoreInitializer? coreInitializer;
    private static Func<IEnumerable<Type>>? serviceTypes;

    public static event Action? WillInitialize;

    public static event Action? InitializationSucceeded;

    public static event Action? InitializationFailed;

    public static event Action? WillDeinitialize;

    public static event Action? Deinitialized;

    /// <summary>The start-up engine (made on first use).</summary>
    public static CoreInitializer CoreInitializer => coreInitializer ??= new CoreInitializer(typeof(Core), DiscoverTypes);

    public static bool IsShuttingDown { get; private set; }

    /// <summary>The framework configuration, once loaded.</summary>
    public static MaltroveConfig? Config { get; private set; }

    public static IDataService? Data { get; private set; }

    public static IEngineBehaviourHostService? EngineBehaviourHost { get; private set; }

    public static IActivityService? Activity { get; private set; }

    public static IStateService? States { get; private set; }

    public static IInputService? Input { get; private set; }

    public static IAssetsService? Assets { get; private set; }

    public static IAdvertsService? Adverts { get; private set; }

    public static IAudioService? Audio { get; private set; }

    public static ILocalizationService? Localization { get; private set; }

    public static IPluginsService? Plugins { get; private set; }

    public static IUIService? UI { get; private set; }

    public static ILoggerConfiguratorService? LoggerConfigurator { get; private set; }

    public static IRemoteConfigHandler? RemoteConfigHandler { get; private set; }

    public static bool IsDeinitializing { get; private set; }

    public static ILocalizationService? Locale => Localization;

    public static bool IsInitialized => coreInitializer?.IsInitialized ?? false;

    public static bool IsInitializing => coreInitializer?.IsInitializing ?? false;

    /// <summary>
    /// The engine load hook: records the main thread, takes the program's assemblies as the set in which
    /// services are looked for (loading them now, so none is missed), loads the configuration, builds
    /// the logger, reads the device locale (<see cref="SystemLocaleProvider"/>) and starts the container
    /// when "servicesFacade" sets <c>initializeCoreAutomatically</c>.
    /// </summary>
    public static void OnEngineLoaded(IEnumerable<Assembly> serviceAssemblies)
    {
        ThreadUtility.SetMainThreadId();
        Maltrove.Engine.Application.CacheRuntimeValues();
        UseServiceAssemblies(serviceAssemblies);
        Performance.StartExecution("core_init");
        _ = CoreInitializer;
        LoadLocalConfiguration();
        SystemLocaleProvider.Initialize();
        if (CoreInitializer.ServicesFacadeConfig.initializeCoreAutomatically)
        {
            Initialize();
        }
    }

    /// <summary>Looks for services in these assemblies, in this order (each type once).</summary>
    public static void UseServiceAssemblies(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var list = assemblies.Where(a => a is not null).Distinct().ToList();
        UseServiceTypes(list.SelectMany(SafeTypes).ToList());
    }

    /// <summary>Looks for services among exactly these types (tests pass their own fakes).</summary>
    public static void UseServiceTypes(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var list = types.Distinct().ToList();
        serviceTypes = () => list;
    }

    /// <summary>The service known by <typeparamref name="T"/> (or a type derived from it), or nothing.</summary>
    public static T? GetService<T>()
        where T : class => coreInitializer?.GetService<T>();

    /// <summary>Older name of <see cref="GetService{T}"/>.</summary>
    public static T? GetModule<T>()
        where T : class => GetService<T>();

    public static void Initialize() => Initialize(null);

    /// <summary>Starts the container; nothing (and no message) when it is started or starting.</summary>
    public static void Initialize(Action<bool>? callback)
    {
        if (IsInitialized || IsInitializing)
        {
            return;
        }

        Raise(WillInitialize, "A subscriber of " + nameof(WillInitialize));
        LoadLocalConfiguration();
        CoreInitializer.Initialize(result =>
        {
            Performance.EndExecution("core_init");
            if (result)
            {
                States?.StartUp();
                Raise(InitializationSucceeded, "A subscriber of " + nameof(InitializationSucceeded));
            }
            else
            {
                Raise(InitializationFailed, "A subscriber of " + nameof(InitializationFailed));
            }

            Raise(callback, result, "The initialization callback");
        });

        if (Plugins is not null && !ConfigTools.IsConfigFileUnchanged)
        {
            Plugins.TrackEvent("core_config_hash_mismatch");
        }
    }

    public static void Deinitialize() => Deinitialize(null);

    /// <summary>Stops every service in reverse start order and forgets them.</summary>
    public static void Deinitialize(Action? callback)
    {
        Raise(WillDeinitialize, "A subscriber of " + nameof(WillDeinitialize));
        IsDeinitializing = true;
        void Continue() =>
            CoreInitializer.Deinitialize(true, () =>
            {
                Config = null;
                IsDeinitializing = false;
                Raise(Deinitialized, "A subscriber of " + nameof(Deinitialized));
                Raise(callback, "The deinitialization callback");
            });

        if (States is { } states)
        {
            states.ShutDown(Continue);
        }
        else
        {
            Continue();
        }
    }

    /// <summary>
    /// Ends the container with the world it served: every created service stops now, even in the
    /// middle of the start, so none keeps a subscription to something that outlives the world (the
    /// engine log, a static receiver). Main thread.
    /// </summary>
    public static void EndWithWorld()
    {
        // A start that failed half-way leaves the services before the failure running: they stop too.
        if (coreInitializer is not { CoreServiceInitializers.Count: > 0 } initializer)
        {
            return;
        }

        Raise(WillDeinitialize, "A subscriber of " + nameof(WillDeinitialize));
        initializer.StopEveryService();
        Config = null;
        IsDeinitializing = false;
        IsShuttingDown = false;
        Raise(Deinitialized, "A subscriber of " + nameof(Deinitialized));
    }

    public static void ShutDown(bool clearServiceInstances) => ShutDown(clearServiceInstances, null);

    /// <summary>Stops every service in reverse start order, keeping the instances unless asked.</summary>
    public static void ShutDown(bool clearServiceInstances, Action? callback)
    {
        IsShuttingDown = true;
        Raise(WillDeinitialize, "A subscriber of " + nameof(WillDeinitialize));
        IsDeinitializing = true;
        CoreInitializer.Deinitialize(clearServiceInstances, () =>
        {
            Config = null;
            IsDeinitializing = false;
            IsShuttingDown = false;
            Raise(Deinitialized, "A subscriber of " + nameof(Deinitialized));
            Raise(callback, "The shut-down callback");
        });
    }

    /// <summary>Hands a back request to the user-interface module, else to the state module (neither exists here).</summary>
    public static void RequestBack()
    {
        if (UI is { HandlesBackRequests: true } ui)
        {
            ui.HandleBackRequest();
            return;
        }

        States?.HandleBackRequest();
    }

    /// <summary>Forgets everything (tests start each case from nothing).</summary>
    internal static void ResetForTests()
    {
        coreInitializer = null;
        serviceTypes = null;
        Config = null;
        IsShuttingDown = false;
        IsDeinitializing = false;
        WillInitialize = null;
        InitializationSucceeded = null;
        InitializationFailed = null;
        WillDeinitialize = null;
        Deinitialized = null;
        foreach (var p in typeof(Core).GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic).Where(p => p.CanWrite && !p.PropertyType.IsValueType))
        {
            p.SetValue(null, null);
        }
    }

    // Loads the configuration once per container life and builds the logger over it.
    private static void LoadLocalConfiguration()
    {
        if (CoreInitializer.Config is not null)
        {
            return;
        }

        Config = ConfigTools.LoadConfig(false);
        CoreInitializer.Config = Config;
        if (!Log.IsCreated)
        {
            Log.CreateLogger();
        }
    }

    // A subscriber that throws must not change what the container did: each one runs in its own
    // try/catch, so the others, the caller's callback and the container's state are not affected.
    private static void Raise(Action? handlers, string who)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Action handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                ReportSubscriberFailure(who, e);
            }
        }
    }

    private static void Raise(Action<bool>? handlers, bool result, string who)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Action<bool> handler in handlers.GetInvocationList().Cast<Action<bool>>())
        {
            try
            {
                handler(result);
            }
            catch (Exception e)
            {
                ReportSubscriberFailure(who, e);
            }
        }
    }

    private static void ReportSubscriberFailure(string who, Exception e)
    {
        string message = $"{who} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}";
        if (Log.IsCreated)
        {
            Log.Error(message);
        }
        else
        {
            EngineConsole.Error(message);
        }
    }

    private static IEnumerable<Type> DiscoverTypes() =>
        serviceTypes?.Invoke() ?? throw new InvalidOperationException(
            "The service container has no types to look for services in: the composition root must call Core.OnEngineLoaded (or Core.UseServiceAssemblies) with the program's assemblies before the container starts; tests call Core.UseServiceTypes.");

    private static Type[] SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }
}
