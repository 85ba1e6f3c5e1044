namespace Maltrove.Engine;

/// <summary>Older name of <see cref="IEngineBehaviourHostService"/>; kept so that older dependency declarations still match.</summary>
[Obsolete("Use IEngineBehaviourHostService.")]
public interface IEngineBehaviourHostModule : IEngineBehaviourHostService
{
}
