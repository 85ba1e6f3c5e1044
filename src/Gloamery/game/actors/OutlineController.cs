using Gloamery.Engine;

/// <summary>Shows or hides an object's outline (the mini-games highlight objects with it).</summary>
public class OutlineController : Component
{
    public SceneNode? outlineObject;

    public void SetActive(bool active) => outlineObject?.SetActive(active);

    protected override void OnWake() => outlineObject?.SetActive(false);
}
