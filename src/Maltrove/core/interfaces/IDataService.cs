namespace Maltrove.Data;

/// <summary>
/// The data-container module (no implementation in this program): named containers of properties
/// that load asynchronously and save on request. Only what other parts of the framework call is here.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/dataServiceType", "Maltrove.Data.DataService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IDataService : ICoreService
{
    /// <summary>A container finished loading (its key). Main thread.</summary>
    event Action<string>? ContainerInitializationSucceeded;

    /// <summary>The container the device's own data goes to; empty when none is set up.</summary>
    string DefaultLocalContainerKey { get; }

    bool IsContainerInitialized(string containerKey);

    /// <summary>The property's number, or <paramref name="defaultValue"/> when the container has no such property.</summary>
    int GetIntProperty(string containerKey, string propertyName, int defaultValue);

    void SetIntProperty(string containerKey, string propertyName, int value);

    /// <summary>Saves the container; <paramref name="callback"/> tells whether that worked.</summary>
    void SaveContainer(string containerKey, Action<bool> callback);
}
