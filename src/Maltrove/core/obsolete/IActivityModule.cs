namespace Maltrove;

/// <summary>Older name of <see cref="IActivityService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use IActivityService.")]
public interface IActivityModule : IActivityService
{
}
