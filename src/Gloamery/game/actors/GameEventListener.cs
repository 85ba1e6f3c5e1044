using Gloamery.Engine;
using Gloamery.Engine.Documents;

/// <summary>Answers an event channel with its bound response while enabled.</summary>
public class GameEventListener : Component
{
    public GameEvent? GameEvent;
    public EventBinding? Response;

    public void OnEventRaised() => Response?.Invoke();

    protected override void OnEnable() => GameEvent?.RegisterListener(this);

    protected override void OnDisable() => GameEvent?.UnRegisterListener(this);
}
