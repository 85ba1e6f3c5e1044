using Gloamery.Engine;

/// <summary>
/// The school's ghost, whose form a story choice fixes: the ex-teacher (saved ghost type 0) or Zorvanne
/// Tillowby (1). Every scene's ghost shows the body of the saved type; any other saved value shows neither.
/// </summary>
public class Ghost : Character
{
    public SceneNode? zorvanneTillowby;
    public SceneNode? exTeacher;

    /// <summary>A story verb: saves the ghost's type and shows its body.</summary>
    public void SetGhostType(int ghostTypeNumber)
    {
        DataManager.GhostType = ghostTypeNumber;
        Init();
    }

    /// <summary>Shows the body of the saved ghost type and hides the other.</summary>
    public void Init()
    {
        var type = DataManager.GhostType;
        exTeacher?.SetActive(type == 0);
        zorvanneTillowby?.SetActive(type == 1);
    }

    /// <summary>When the ghost starts (before its first frame).</summary>
    protected override void OnStart() => Init();
}
