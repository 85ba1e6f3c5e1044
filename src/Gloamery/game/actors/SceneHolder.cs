using Gloamery.Engine;

/// <summary>Holds a child object that stays hidden until a verb shows it.</summary>
public class SceneHolder : Component
{
    public SceneNode? childObject;

    protected override void OnWake() => childObject?.SetActive(false);
}
