namespace Maltrove.Advertisements;

/// <summary>The framework's own adverts module (no implementation in this program).</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/advertsServiceType", "Maltrove.Advertisements.AdvertsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAdvertsService : ICoreService
{
}
