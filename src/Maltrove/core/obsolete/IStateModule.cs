namespace Maltrove.States;

/// <summary>Older name of <see cref="IStateService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use IStateService.")]
public interface IStateModule : IStateService
{
}
