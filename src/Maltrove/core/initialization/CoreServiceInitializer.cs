using System.Reflection;
using Maltrove.Diagnostics;
using Maltrove.Utility;

namespace Maltrove.Initialization;

/// <summary>
/// One candidate service of the start-up: which class implements it, by which type it is known,
/// what it must start after, and its instance once created. Main thread.
/// </summary>
public abstract class CoreServiceInitializer
{
    private Action<bool>? initializeCallback;
    private Action? deinitializeCallback;
    private bool subscribed;

    /// <summary>The service object, once created.</summary>
    public ICoreService? ServiceInstance { get; protected set; }

    /// <summary>The static property of the core class that receives the instance, or nothing.</summary>
    public PropertyInfo? CorePropertyInfo { get; set; }

    /// <summary>Services that must be present once and start first; nothing when not declared.</summary>
    public IReadOnlyList<Type?>? RequiredServices { get; protected set; }

    /// <summary>Services that start first when present; nothing when not declared.</summary>
    public IReadOnlyList<Type?>? InitializeAfterServices { get; protected set; }

    public bool IsServiceInitialized { get; internal set; }

    /// <summary>The instance as an asynchronous service, or nothing.</summary>
    public IAsyncCoreService? AsyncService => ServiceInstance as IAsyncCoreService;

    /// <summary>The implementation class, or nothing when it could not be resolved.</summary>
    public abstract Type? ServiceType { get; }

    /// <summary>The type by which the service is known (its identifying interface, or its class).</summary>
    public abstract Type ServiceIdentifyingType { get; }

    public bool CanCreateInstance => ServiceType is not null;

    /// <summary>Set when the configured class is not an implementation of the identifying type.</summary>
    public string? ConfigurationError { get; protected set; }

    public bool FailCoreInitializationOnServiceInitializationFail =>
        (ServiceIdentifyingType.GetCustomAttribute<ServiceInitializationConfigurationAttribute>(false)
            ?? ServiceType?.GetCustomAttribute<ServiceInitializationConfigurationAttribute>(false))
        ?.FailCoreInitializationOnServiceInitializationFail ?? false;

    public override string ToString() => $"{ServiceType?.Name ?? ServiceIdentifyingType.Name} - {GetType().FullName}";

    /// <summary>Resolves what the record needs before sorting (nothing in the base).</summary>
    public virtual void Initialize()
    {
    }

    /// <summary>Creates the service with its parameterless constructor (once).</summary>
    /// <exception cref="Exception">Whatever the constructor raised.</exception>
    public virtual void CreateServiceInstance()
    {
        if (ServiceInstance is not null || ServiceType is null)
        {
            return;
        }

        object created;
        try
        {
            created = Activator.CreateInstance(ServiceType, nonPublic: true)
                ?? throw new InvalidOperationException($"Could not create '{ServiceType.FullName}'.");
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Report the constructor's own error, with its stack trace.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }

        if (created is not ICoreService service || !ServiceIdentifyingType.IsInstanceOfType(created))
        {
            ConfigurationError = $"'{created}' is not an implementation of '{ServiceIdentifyingType}'. Invalid 'Services Facade Config'.";
            Exceptions.Throw(new InvalidOperationException(ConfigurationError));
            return;
        }

        ServiceInstance = service;
        if (AsyncService is { } async && !subscribed)
        {
            subscribed = true;
            async.InitializationSucceeded += OnAsyncSucceeded;
            async.InitializationFailed += OnAsyncFailed;
            async.Deinitialized += OnAsyncDeinitialized;
        }

        CorePropertyInfo?.SetValue(null, service);
    }

    /// <summary>Forgets the instance and empties the core property bound to it.</summary>
    public virtual void ClearServiceInstance()
    {
        if (AsyncService is { } async && subscribed)
        {
            async.InitializationSucceeded -= OnAsyncSucceeded;
            async.InitializationFailed -= OnAsyncFailed;
            async.Deinitialized -= OnAsyncDeinitialized;
            subscribed = false;
        }

        ServiceInstance = null;
        CorePropertyInfo?.SetValue(null, null);
    }

    /// <summary>Starts the service; <paramref name="callback"/> gets the result, now or later.</summary>
    /// <exception cref="Exception">Whatever a synchronous service's start raised.</exception>
    public void InitializeService(Action<bool> callback)
    {
        initializeCallback = callback;
        if (IsServiceInitialized)
        {
            Finish(true);
            return;
        }

        var name = ServiceIdentifyingType.Name;
        if (AsyncService is { } async)
        {
            Log.InfoFormat("Will initialize service asynchronously: {0}", name);
            Performance.StartExecution("core_service_init_" + name);
            async.Initialize();
            return;
        }

        if (ServiceInstance is null)
        {
            Finish(false);
            return;
        }

        if (ServiceInstance.GetType().Name != "EditorLoggerConfiguratorService")
        {
            Log.InfoFormat("Will initialize service synchronously: {0}", name);
        }

        Performance.StartExecution("core_service_init_" + name);
        try
        {
            ServiceInstance.Initialize();
        }
        finally
        {
            Performance.EndExecution("core_service_init_" + name);
        }

        IsServiceInitialized = ServiceInstance.IsInitialized;
        Finish(IsServiceInitialized);
    }

    /// <summary>Stops the service; <paramref name="callback"/> runs when it has stopped.</summary>
    public void DeinitializeService(Action callback)
    {
        if (ServiceInstance is null)
        {
            IsServiceInitialized = false;
            callback();
            return;
        }

        if (AsyncService is { } async)
        {
            deinitializeCallback = callback;
            async.Deinitialize();
            return;
        }

        try
        {
            ServiceInstance.Deinitialize();
        }
        finally
        {
            IsServiceInitialized = false;
        }

        callback();
    }

    /// <summary>The ordering declarations of <paramref name="type"/> (its own attributes only).</summary>
    protected void ReadOrderingAttributes(Type type)
    {
        var required = type.GetCustomAttribute<RequiredServicesAttribute>(false)?.RequiredServicesTypeNames
            ?? type.GetCustomAttribute<RequiredModulesAttribute>(false)?.RequiredServicesTypeNames;
        var after = type.GetCustomAttribute<InitializeAfterServicesAttribute>(false)?.ServicesTypeNames
            ?? type.GetCustomAttribute<InitializeAfterModulesAttribute>(false)?.ServicesTypeNames;
        RequiredServices = required?.Select(n => ReflectionUtility.GetTypeIncludingFormerNames(n)).ToList();
        InitializeAfterServices = after?.Select(n => ReflectionUtility.GetTypeIncludingFormerNames(n)).ToList();
    }

    private void Finish(bool result)
    {
        var callback = initializeCallback;
        initializeCallback = null;
        callback?.Invoke(result);
    }

    private void OnAsyncSucceeded()
    {
        Performance.EndExecution("core_service_init_" + ServiceIdentifyingType.Name);
        IsServiceInitialized = true;
        Finish(true);
    }

    private void OnAsyncFailed()
    {
        Performance.EndExecution("core_service_init_" + ServiceIdentifyingType.Name);
        IsServiceInitialized = false;
        Finish(false);
    }

    private void OnAsyncDeinitialized()
    {
        IsServiceInitialized = false;
        var callback = deinitializeCallback;
        deinitializeCallback = null;
        callback?.Invoke();
    }
}
