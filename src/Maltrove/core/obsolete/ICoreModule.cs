namespace Maltrove;

/// <summary>Older name of <see cref="ICoreService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use ICoreService.")]
public interface ICoreModule : ICoreService
{
}
