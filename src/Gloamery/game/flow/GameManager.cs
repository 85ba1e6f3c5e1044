using Gloamery.Engine;

/// <summary>Persistent: fixes the frame rate at 60. (A desktop window has no screen-sleep time-out to switch off.)</summary>
public class GameManager : Component
{
    public static GameManager? Instance;

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Component))
        {
            return;
        }

        Node.MarkPersistent();
        AppEnvironment.TargetFrameRate = 60;
    }
}
