using Gloamery.Engine;
using Gloamery.Engine.Application;

/// <summary>Persistent: fixes the frame rate at 60 and keeps the screen awake.</summary>
public class GameManager : Component
{
    public static GameManager? Instance;

    protected override void OnWake()
    {
        if (SceneSingleton.IsAlive(Instance) && !ReferenceEquals(Instance, this))
        {
            SceneNode.Destroy(this);
            return;
        }

        Instance = this;
        Node.MarkPersistent();
        AppEnvironment.TargetFrameRate = 60;
        AppEnvironment.KeepScreenAwake = true;
    }
}
