namespace Maltrove;

/// <summary>Older name of <see cref="IAsyncCoreService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use IAsyncCoreService.")]
public interface IAsyncCoreModule : IAsyncCoreService
{
}
