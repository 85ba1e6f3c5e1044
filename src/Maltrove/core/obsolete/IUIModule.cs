namespace Maltrove.UI;

/// <summary>Older name of <see cref="IUIService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use IUIService.")]
public interface IUIModule : IUIService
{
}
