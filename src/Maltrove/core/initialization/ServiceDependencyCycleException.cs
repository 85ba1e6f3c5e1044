/*
 * Signals that start-up ordering failed: ServiceDependencySorter.Visit throws it, naming the
 * record, when it meets one that is still being expanded.
 */
namespace Maltrove.Initialization;

/// <summary>The services' declared dependencies form a cycle.</summary>
public sealed class ServiceDependencyCycleException : Exception
{
    public ServiceDependencyCycleException()
    {
    }

    public ServiceDependencyCycleException(string message)
        : base(message)
    {
    }

    public ServiceDependencyCycleException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
