namespace Maltrove;

/// <summary>How a service's failed start affects the container's start-up.</summary>
[AttributeUsage(AttributeTargets.Interface | AttributeTargets.Class, Inherited = false)]
public sealed class ServiceInitializationConfigurationAttribute : Attribute
{
    /// <summary>When true, a failed start of this service fails the whole start-up.</summary>
    public bool FailCoreInitializationOnServiceInitializationFail { get; set; }
}
