/*
 * Takes a container of services from discovery to a running state and back down again. Initialize
 * optionally waits for the remote-configuration handler, then StartServices turns the discovered
 * types into records, sorts them, creates all the instances and hands over to StartFrom, which
 * starts them in list order. End closes a start and FinishDeinitialization closes a stop; each
 * resets the state before it invokes the stored callback. Asynchronous steps resume through
 * callbacks that compare startGeneration, so a callback belonging to an abandoned start does
 * nothing. Config has to be set before each start, because a finished stop sets it to null.
 */
using System.Reflection;
using Maltrove.Utility;
using MaltroveConfig = Maltrove.Config.Config;
using ServicesFacadeConfigNode = Maltrove.Config.ServicesFacadeConfigNode;

namespace Maltrove.Initialization;

/// <summary>
/// The start-up engine of the service container: discovers the services among an explicit set of
/// types, resolves configured implementations, orders everything by the declared dependencies,
/// creates the services and starts them one at a time (waiting for asynchronous ones), and stops them
/// in reverse order. Every start ends in exactly one result; nothing leaves it "initializing" except a
/// service that never reports. Main thread.
/// </summary>
public class CoreInitializer
{
    private readonly Type coreClassType;
    private readonly Func<IEnumerable<Type>> discoverTypes;
    private readonly List<PropertyInfo> coreProperties;
    private List<CoreServiceInitializer> coreServiceInitializers = [];
    private Action<bool>? initializationCallback;
    private Action? deinitializationCallback;
    /// <summary>
    /// Index of the service whose result is awaited. A late report is accepted only while this
    /// still equals the index it was issued for, so a service reporting twice cannot advance the
    /// start twice.
    /// </summary>
    private int currentlyInitializedServiceIndex;
    /// <summary>
    /// Cached on first read, even when Config is null and the default node is used. Assigning
    /// another Config does not refresh it; only FinishDeinitialization empties it.
    /// </summary>
    private ServicesFacadeConfigNode? servicesFacadeConfigNode;
    /// <summary>
    /// Number of the current start, raised by Initialize and by StopEveryService. Example: a start
    /// runs as 1, StopEveryService makes it 2, and a callback that captured 1 then finds a mismatch
    /// and does nothing.
    /// </summary>
    private int startGeneration;

    /// <param name="coreClassType">The static class whose writable static properties receive services.</param>
    /// <param name="discoverTypes">The program's types to look for services in (the composition root's set).</param>
    public CoreInitializer(Type coreClassType, Func<IEnumerable<Type>> discoverTypes)
    {
        this.coreClassType = coreClassType ?? throw new ArgumentNullException(nameof(coreClassType));
        this.discoverTypes = discoverTypes ?? throw new ArgumentNullException(nameof(discoverTypes));
        // Indexers and read-only properties are left out because SetValue(null, value) could not
        // fill them. The list is read once and serves both the service properties and the one
        // typed IRemoteConfigHandler.
        coreProperties = coreClassType
            .GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(p => p.CanWrite && p.GetIndexParameters().Length == 0)
            .ToList();
    }

    /// <summary>
    /// Becomes true in End(true) and stays true while a stop is under way; FinishDeinitialization
    /// resets it.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Stays true while the start waits for remote configuration or an asynchronous service, so a
    /// second Initialize is refused during that time.
    /// </summary>
    public bool IsInitializing { get; private set; }

    public bool IsDeinitializing { get; private set; }

    /// <summary>The configuration the services are resolved from.</summary>
    public MaltroveConfig? Config { get; set; }

    public IRemoteConfigHandler? RemoteConfigHandler { get; private set; }

    /// <summary>The records in start order (empty before a start and after a clearing stop).</summary>
    public IReadOnlyList<CoreServiceInitializer> CoreServiceInitializers => coreServiceInitializers;

    /// <summary>The node "servicesFacade" (read once per configuration).</summary>
    public ServicesFacadeConfigNode ServicesFacadeConfig =>
        servicesFacadeConfigNode ??= Config?.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.ConfigKey) ?? new ServicesFacadeConfigNode();

    /// <summary>The first started-or-created service whose identifying type is, or derives from, <typeparamref name="T"/>.</summary>
    public T? GetService<T>()
        where T : class
    {
        foreach (var record in coreServiceInitializers)
        {
            // Both tests are needed: a record may match by type before its instance exists. The
            // lookup goes by identifying type, so asking for an implementation class finds nothing
            // when its record is known by an interface.
            if (typeof(T).IsAssignableFrom(record.ServiceIdentifyingType) && record.ServiceInstance is T service)
            {
                return service;
            }
        }

        return null;
    }

    /// <summary>Starts the container; <paramref name="callback"/> gets the result once.</summary>
    public void Initialize(Action<bool>? callback)
    {
        // A refused call returns without touching the stored callback of the running start, and
        // its own callback is not invoked.
        if (IsInitialized)
        {
            Log.Warning("Core is already initialized. Cannot initialize it again until it's deinitialized.");
            return;
        }

        if (IsInitializing)
        {
            Log.Warning("Core is in process of initialization. Cannot Initialize it again until current initialization process fails or until it's deinitialized.");
            return;
        }

        IsInitializing = true;
        initializationCallback = callback;
        var generation = ++startGeneration;
        try
        {
            // The handler exists only if the core class has a writable static property of exactly
            // this type. It is created before the services, so they can already read it from that
            // property.
            if (coreProperties.FirstOrDefault(p => p.PropertyType == typeof(IRemoteConfigHandler)) is { } handlerProperty)
            {
                RemoteConfigHandler = ReflectionUtility.CreateInstanceOf<IRemoteConfigHandler>(ServicesFacadeConfig.remoteConfigHandlerTypeName);
                handlerProperty.SetValue(null, RemoteConfigHandler);
                if (RemoteConfigHandler is not null && ServicesFacadeConfig.waitForRemoteConfig)
                {
                    var started = 0;
                    RemoteConfigHandler.Initialize(() =>
                    {
                        // The exchange lets only the first of several handler callbacks through.
                        // The generation and IsInitializing tests drop a callback that arrives
                        // after the start was abandoned.
                        if (Interlocked.Exchange(ref started, 1) == 0 && generation == startGeneration && IsInitializing)
                        {
                            StartServicesGuarded();
                        }
                    });
                    // Leaves IsInitializing set; the callback above carries the start on, possibly
                    // having done so already if the handler called back at once.
                    return;
                }

                RemoteConfigHandler?.Initialize(null);
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Core initialization failed while starting the remote-configuration handler:\n{0}", e);
            End(false);
            return;
        }

        StartServicesGuarded();
    }

    /// <summary>Stops every service in reverse start order; <paramref name="callback"/> runs when all have stopped.</summary>
    public void Deinitialize(bool clearServiceInstances, Action? callback)
    {
        // Unlike Initialize, both refusals invoke the given callback at once. In the second case
        // the earlier stop is still running at that moment.
        if (!IsInitialized)
        {
            Log.Warning("Cannot start deinitialization process until Core is initialized.");
            callback?.Invoke();
            return;
        }

        if (IsDeinitializing)
        {
            Log.Warning("Core is being deinitialized. Cannot start another deinitialization process until current one is finished.");
            callback?.Invoke();
            return;
        }

        IsDeinitializing = true;
        deinitializationCallback = callback;
        Log.InfoFormat("Deinitializing Core class of type '{0}'", coreClassType.Name);
        DeinitializeFrom(coreServiceInitializers.Count - 1, clearServiceInstances);
    }

    /// <summary>
    /// Stops every created service now, in reverse start order, whatever the container is doing (a
    /// start still under way included), and forgets them; asynchronous stops are not waited for. For
    /// the end of the world the container served: no service outlives it.
    /// </summary>
    public void StopEveryService()
    {
        // A start still waiting (for remote configuration, an asynchronous service) never resumes.
        startGeneration++;
        for (var i = coreServiceInitializers.Count - 1; i >= 0; i--)
        {
            var record = coreServiceInitializers[i];
            if (record.ServiceInstance is not { } service)
            {
                continue;
            }

            try
            {
                // Calls the service directly instead of going through DeinitializeService, so no
                // completion callback is involved and the loop moves straight on.
                service.Deinitialize();
            }
            catch (Exception e)
            {
                // One service failing to stop must not keep the others running.
                Log.ErrorFormat("Deinitialization of service '{0}' failed:\n{1}", record.ServiceType, e);
            }

            record.IsServiceInitialized = false;
            // Also detaches the record from an asynchronous service's events, so a stop reported
            // later no longer reaches this container.
            record.ClearServiceInstance();
        }

        try
        {
            RemoteConfigHandler?.Deinitialize(static () => { });
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Deinitialization of the remote-configuration handler failed:\n{0}", e);
        }

        // The interrupted start's callback is dropped without a result.
        initializationCallback = null;
        IsInitializing = false;
        // False, because the loop above has already cleared each created instance. If a
        // Deinitialize was still waiting, its callback runs from here.
        FinishDeinitialization(false);
    }

    /// <summary>
    /// Stops records from index down to 0, then the remote-configuration handler. Services that
    /// report at once are handled by the loop; one that reports later ends this call, and its
    /// callback re-enters with the next lower index. With three services where number 1 is slow, 2
    /// stops in the loop, the method returns at 1, and the callback resumes at 0.
    /// </summary>
    private void DeinitializeFrom(int index, bool clear)
    {
        while (index >= 0)
        {
            var record = coreServiceInitializers[index];
            if (record.ServiceInstance is null)
            {
                index--;
                continue;
            }

            Log.InfoFormat("Deinitialize service of type '{0}'", record.ServiceType);
            var done = false;
            // Tells an immediate report from a late one. Without it, a callback arriving inside
            // the call would recurse while the loop also went on, stopping the remaining services
            // twice.
            var inCall = true;
            var next = index - 1;
            try
            {
                record.DeinitializeService(() =>
                {
                    done = true;
                    if (!inCall)
                    {
                        DeinitializeFrom(next, clear);
                    }
                });
            }
            catch (Exception e)
            {
                // One service failing to stop must not keep the others running.
                Log.ErrorFormat("Deinitialization of service '{0}' failed:\n{1}", record.ServiceType, e);
                // Counts a throwing service as stopped, since otherwise the method would return
                // and wait for a callback.
                done = true;
            }

            inCall = false;
            if (!done)
            {
                return;
            }

            index = next;
        }

        // Goes last, after the services, using the same immediate-or-late scheme as the loop
        // above.
        if (RemoteConfigHandler is { } handler)
        {
            var finished = false;
            var inCall = true;
            handler.Deinitialize(() =>
            {
                finished = true;
                if (!inCall)
                {
                    FinishDeinitialization(clear);
                }
            });
            inCall = false;
            if (!finished)
            {
                return;
            }
        }

        FinishDeinitialization(clear);
    }

    private void FinishDeinitialization(bool clear)
    {
        RemoteConfigHandler = null;
        coreProperties.FirstOrDefault(p => p.PropertyType == typeof(IRemoteConfigHandler))?.SetValue(null, null);
        // Without clear, the core properties keep their service references, although the record
        // list is replaced by an empty one either way and GetService finds nothing.
        if (clear)
        {
            foreach (var record in coreServiceInitializers)
            {
                record.ClearServiceInstance();
            }
        }

        Config?.ClearWeakReferences();
        Config = null;
        servicesFacadeConfigNode = null;
        coreServiceInitializers = [];
        IsInitialized = false;
        IsDeinitializing = false;
        // Taken out of the field and invoked last, so the callback sees a fully reset container
        // and may set a Config and call Initialize again.
        var callback = deinitializationCallback;
        deinitializationCallback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Entry for both the direct path and the remote-configuration callback, so an exception on
    /// either becomes a failed start.
    /// </summary>
    private void StartServicesGuarded()
    {
        try
        {
            StartServices();
        }
        catch (Exception e)
        {
            // A cycle, a throwing constructor or a throwing synchronous start: the start fails, it never hangs.
            Log.ErrorFormat("Core initialization failed:\n{0}", e);
            End(false);
        }
    }

    private void StartServices()
    {
        // Comes before the instances are created, because CreateServiceInstance reports a class of
        // the wrong type through Exceptions.
        Exceptions.Initialize(Config?.GetPropertyTree(Maltrove.Config.DiagnosticsConfig.ConfigKey));

        var found = discoverTypes()
            .Where(t => t is not null && typeof(ICoreService).IsAssignableFrom(t) && t != typeof(ICoreService))
            .Distinct()
            .ToList();

        var configured = new List<TypeConfigurableCoreServiceInitializer>();
        foreach (var type in found.Where(t => t.IsInterface && t.GetCustomAttribute<ServiceTypeKeyAttribute>(false) is not null))
        {
            var record = new TypeConfigurableCoreServiceInitializer(type, Config);
            record.Initialize();
            configured.Add(record);
        }

        var configuredInterfaces = configured.Select(r => r.ServiceIdentifyingType).ToList();
        var records = new List<CoreServiceInitializer>();
        foreach (var type in found.Where(t => !t.IsInterface && !t.IsAbstract && !t.ContainsGenericParameters))
        {
            // A class implementing a configured interface is represented by that interface's
            // record alone. For example, a class implementing IEngineBehaviourHostService gets no
            // record of its own here; adding one could start it beside the configured choice.
            if (!configuredInterfaces.Any(i => i.IsAssignableFrom(type)))
            {
                records.Add(new TypeCoreServiceInitializer(type));
            }
        }

        // An interface whose class could not be resolved is left out without failing the start,
        // unless its record carries a ConfigurationError, which is checked below on the full
        // configured list.
        records.AddRange(configured.Where(r => r.CanCreateInstance));
        foreach (var record in records)
        {
            // Needs the exact type: a property declared with a base type of the identifying type
            // is not filled.
            record.CorePropertyInfo = coreProperties.FirstOrDefault(p => p.PropertyType == record.ServiceIdentifyingType);
        }

        var configurationErrors = configured.Where(r => r.ConfigurationError is not null).ToList();
        if (configurationErrors.Count > 0)
        {
            Log.ErrorFormat("Core initialization failed. Invalid 'Services Facade Config':\n{0}", string.Join("\n", configurationErrors.Select(r => r.ConfigurationError)));
            End(false);
            return;
        }

        var sorter = new ServiceDependencySorter(records, configuredInterfaces);
        List<CoreServiceInitializer> sorted;
        try
        {
            sorted = sorter.Sort();
        }
        catch (ServiceDependencyCycleException e)
        {
            Log.Error($"Core initialization failed. Cyclic dependency between services found. Details can be found in inner exception:\n'{e.Message}'");
            End(false);
            return;
        }

        // Stored before anything is created, so StopEveryService can reach the instances even if
        // the start fails partway.
        coreServiceInitializers = sorted;
        if (!sorter.RequirementsMet || !CheckSingleImplementations(sorted))
        {
            End(false);
            return;
        }

        // Creates every instance before the first one starts, so a starting service can already
        // find the others through GetService or the core properties, though those later in the
        // order are not started yet.
        foreach (var record in sorted)
        {
            record.CreateServiceInstance();
            if (record.ConfigurationError is not null)
            {
                End(false);
                return;
            }
        }

        StartFrom(0);
    }

    // Exactly one implementation per identifying type: two would both start and the second would
    // silently shadow the first in GetService.
    private static bool CheckSingleImplementations(List<CoreServiceInitializer> records)
    {
        var duplicates = records
            .GroupBy(r => r.ServiceIdentifyingType)
            .Where(g => g.Count() > 1)
            .ToList();
        if (duplicates.Count == 0)
        {
            return true;
        }

        Log.Error("Cannot Initialize Core. Services are not set up correctly.\nRedundant implementations found of service types:"
            + string.Concat(duplicates.Select(g => $"\n'{g.Key.Name}': {string.Join(", ", g)}")));
        return false;
    }

    /// <summary>
    /// Starts services from index on, looping over immediate results and returning when one is
    /// pending. An index equal to the count means success, so an empty list succeeds at once.
    /// </summary>
    private void StartFrom(int index)
    {
        var generation = startGeneration;
        while (true)
        {
            if (index >= coreServiceInitializers.Count)
            {
                End(true);
                return;
            }

            currentlyInitializedServiceIndex = index;
            var record = coreServiceInitializers[index];
            // Null means no report yet, which is different from false, a reported failure.
            bool? immediate = null;
            var inCall = true;
            var current = index;
            try
            {
                record.InitializeService(ok =>
                {
                    if (inCall)
                    {
                        immediate = ok;
                    }
                    else if (generation == startGeneration && IsInitializing && currentlyInitializedServiceIndex == current)
                    {
                        if (Continue(current, ok))
                        {
                            StartFrom(current + 1);
                        }
                    }
                });
            }
            catch (Exception e)
            {
                // A throwing start fails the whole container, whatever the service's failure
                // attribute or the ignore list says, because Continue is not reached.
                Log.ErrorFormat("Core initialization failed. Service that failed to initialize is '{0}':\n{1}", record.ServiceType?.FullName, e);
                End(false);
                return;
            }
            finally
            {
                inCall = false;
            }

            if (immediate is null)
            {
                return;
            }

            if (!Continue(index, immediate.Value))
            {
                return;
            }

            index++;
        }
    }

    /// <summary>
    /// Decides whether the start goes on after a result, and ends it if not. A failure stops the
    /// start only when the service is marked as required for it and its full class name is not in
    /// ignoredInitializationFailureTypes.
    /// </summary>
    private bool Continue(int index, bool success)
    {
        var record = coreServiceInitializers[index];
        Log.InfoFormat("Initialize service of type '{0}'", record.ServiceType);
        var name = record.ServiceType?.FullName ?? string.Empty;
        if (success || !record.FailCoreInitializationOnServiceInitializationFail || ServicesFacadeConfig.ignoredInitializationFailureTypes.Contains(name))
        {
            return true;
        }

        Log.ErrorFormat("Core initialization failed. Service that failed to initialize is '{0}'", name);
        End(false);
        return false;
    }

    /// <summary>
    /// Does not stop or clear services that were already created. After a failure Deinitialize
    /// refuses to run, while StopEveryService still handles them.
    /// </summary>
    private void End(bool result)
    {
        Log.InfoFormat("'{0}' initialization finished with {1}.", coreClassType.Name, result ? "success" : "failure");
        IsInitializing = false;
        IsInitialized = result;
        currentlyInitializedServiceIndex = 0;
        var callback = initializationCallback;
        initializationCallback = null;
        callback?.Invoke(result);
    }
}
