namespace Maltrove.Logging;

/// <summary>The service that stands for the filtered logger's configuration in the start-up order.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/loggerConfiguratorServiceType", "Maltrove.FilteredLoggerConfigurator.LoggerConfiguratorService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface ILoggerConfiguratorService : ICoreService
{
}
