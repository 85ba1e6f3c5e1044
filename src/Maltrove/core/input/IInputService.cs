using Gloamery.Engine;

namespace Maltrove.Input;

/// <summary>Gives the whole application one persistent user-interface event dispatcher.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/inputServiceType", "Maltrove.Input.InputService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IInputService : ICoreService
{
    /// <summary>The dispatcher component the service created, or nothing.</summary>
    Component? EventSystem { get; }
}
