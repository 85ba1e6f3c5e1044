namespace Maltrove.Assets;

/// <summary>Remote assets with a disk cache.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/assetsServiceType", "Maltrove.Assets.AssetsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAssetsService : ICoreService
{
}
