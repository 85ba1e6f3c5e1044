using Gloamery.Engine;

/// <summary>
/// The hidden tester overlay. It exists only when remote configuration switches it on
/// ("TESTER_GUI_ON"); in this build it stays hidden and its panel is not available yet, which
/// <see cref="ShowTesterGUI"/> says in the log.
/// </summary>
public sealed class TesterGUI : Component
{
    public static TesterGUI? Instance;

    public bool EnableGUI = true;
    public string Sequence = "UR;DL;DR;UL;DL";
    public float CornerSize = 0.2f;
    public bool Hidden = true;

    public void ShowTesterGUI() =>
        EngineLog.Info("Tester overlay: its panel is not available in this build; it stays hidden.");

    public void HideTesterGUI()
    {
        Hidden = true;
        EnableGUI = false;
    }

    public void RecalculateScreen()
    {
    }

    public static void RecalculateScreenSize() => Instance?.RecalculateScreen();

    protected override void OnWake()
    {
        if (Instance is { IsDestroyed: false } && !ReferenceEquals(Instance, this))
        {
            SceneNode.Destroy(Node);
            return;
        }

        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
