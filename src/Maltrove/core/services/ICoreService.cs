namespace Maltrove;

/// <summary>A framework module the container finds, orders and starts. Every service interface derives from it.</summary>
public interface ICoreService : ICoreServiceBase
{
}
