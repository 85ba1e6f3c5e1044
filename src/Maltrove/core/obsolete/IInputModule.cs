namespace Maltrove.Input;

/// <summary>Older name of <see cref="IInputService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use IInputService.")]
public interface IInputModule : IInputService
{
}
