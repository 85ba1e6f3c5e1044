namespace Maltrove;

/// <summary>A clock module (no implementation in this program).</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/dateTimeServiceType")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = false)]
public interface IDateTimeProviderService : ICoreService
{
    /// <summary>The current time as this module knows it.</summary>
    DateTime Now { get; }
}
