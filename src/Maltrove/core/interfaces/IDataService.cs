namespace Maltrove.Data;

/// <summary>The data-container module (no implementation in this program).</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/dataServiceType", "Maltrove.Data.DataService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IDataService : ICoreService
{
}
