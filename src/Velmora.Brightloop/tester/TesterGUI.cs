using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Ads;
using Maltrove.Firebase;
using Velmora.Brightloop;

/// <summary>
/// The hidden quality-assurance overlay. It exists only when remote configuration switches it on
/// ("TESTER_GUI_ON"), starts hidden, and is unlocked by one drag of the finger through a sequence of
/// screen corners (the setting "TESTER_GUI_SEQUENCE", remote first; "UR;DL;DR;UL;DL" by default). The
/// corner zones are measured in window pixels, letterbox bars included. Shown, it draws a grid of
/// buttons over everything that trigger ads, analytics, crash-report calls and the mediation SDK's
/// debugger, and it logs every ad outcome of the SDK; the same gesture or its exit button hides it.
/// Child object "TesterGUI" of the SDK object; main thread.
/// </summary>
public sealed class TesterGUI : Component
{
    /// <summary>The setting that holds the unlock sequence (remote first, then the local configuration).</summary>
    public const string SequenceKey = "TESTER_GUI_SEQUENCE";

    public const string CrashTestMessage = "This is a test crash, ignore.";

    public static TesterGUI? Instance;

    public bool EnableGUI = true;
    public string Sequence = "UR;DL;DR;UL;DL";
    public float CornerSize = 0.2f;
    public Vector2 vTopLeft;
    public Vector2 vBottomLeft;
    public Vector2 vTopRight;
    public Vector2 vBottomRight;
    public ScreenCorner lastCorner = ScreenCorner.None;
    public bool Hidden = true;
    public bool orientation;
    public List<string> sequenceArray = [];
    public List<string> inputSequence = [];
    public bool initialized;

    private SceneNode? panel;
    private bool started;

    /// <summary>The button grid while it exists (made on first show).</summary>
    public SceneNode? Panel => panel;

    /// <summary>Shows the overlay: its buttons, the ad-outcome log (set up once) and the mediation SDK's debugger.</summary>
    public void ShowTesterGUI()
    {
        Hidden = false;
        if (!initialized)
        {
            Initialize();
        }

        (panel ??= BuildPanel()).SetActive(EnableGUI);
        OpenDebugger();
    }

    /// <summary>Hides the overlay; the gesture still works, so it can be shown again.</summary>
    public void HideTesterGUI()
    {
        Hidden = true;
        panel?.SetActive(false);
    }

    /// <summary>Computes the corner zones again (after two frame ends, as after a rotation).</summary>
    public void RecalculateScreen()
    {
        if (Node.ActiveInHierarchy)
        {
            StartRoutine(RecalculateAfterTwoFrames());
        }
    }

    public static void RecalculateScreenSize() => Instance?.RecalculateScreen();

    /// <summary>Waits to the end of the frame and quits the application.</summary>
    public IEnumerator DelayedQuit()
    {
        yield return WaitEndOfFrame.Instance;
        Node.Runtime.RequestQuit();
    }

    /// <summary>Throws, so the crash forwarding has an exception to report.</summary>
    public void CrashTest() => throw new InvalidOperationException(CrashTestMessage);

    /// <summary>The corner of a point in window pixels with the origin at the bottom left, or <see cref="ScreenCorner.None"/>.</summary>
    public ScreenCorner CornerOf(Vector2 point)
    {
        if (point.X <= vTopLeft.X && point.Y >= vTopLeft.Y)
        {
            return ScreenCorner.TopLeft;
        }

        if (point.X <= vBottomLeft.X && point.Y <= vBottomLeft.Y)
        {
            return ScreenCorner.BottomLeft;
        }

        if (point.X >= vTopRight.X && point.Y >= vTopRight.Y)
        {
            return ScreenCorner.TopRight;
        }

        return point.X >= vBottomRight.X && point.Y <= vBottomRight.Y ? ScreenCorner.BottomRight : ScreenCorner.None;
    }

    /// <summary>
    /// Reads a sequence of corner codes ("TL;BL;TR;BR", any letter case, "U"/"D" for top/bottom):
    /// the codes, or none with the error logged when it is empty or holds anything else.
    /// </summary>
    public static List<string> ParseSequence(string sequence)
    {
        var text = sequence ?? string.Empty;
        if (!text.EndsWith(';'))
        {
            text += ";";
        }

        text = text.ToUpperInvariant().Replace("UL", "TL", StringComparison.Ordinal).Replace("DL", "BL", StringComparison.Ordinal)
            .Replace("DR", "BR", StringComparison.Ordinal).Replace("UR", "TR", StringComparison.Ordinal);
        var match = CornerCodes().Match(text);
        if (!match.Success)
        {
            EngineLog.Error("Sequence is empty! You must enter a sequence!");
            return [];
        }

        if (match.Index != 0 || match.Length != text.Length)
        {
            EngineLog.Error("Sequence is invalid. Not possible to unlock screen with this sequence.");
            return [];
        }

        return [.. text[..^1].Split(';')];
    }

    /// <summary>When created: the only overlay becomes the instance; a second one removes itself.</summary>
    protected override void OnWake()
    {
        if (Instance is { IsDestroyed: false } && !ReferenceEquals(Instance, this) && ReferenceEquals(Instance.Node.Runtime, Node.Runtime))
        {
            SceneNode.Destroy(Node);
            return;
        }

        Instance = this;
        orientation = IsPortrait;
    }

    /// <summary>Before the first frame: the unlock sequence from its setting and the corner zones.</summary>
    protected override void OnStart()
    {
        var configured = BLSDK.GetParameter(SequenceKey);
        if (configured.Length > 0)
        {
            Sequence = configured;
        }

        sequenceArray = ParseSequence(Sequence);
        CalculateZones();
        started = true;
    }

    /// <summary>Every frame while <see cref="EnableGUI"/>: the rotation check and the finger's path through the corners.</summary>
    protected override void OnUpdate()
    {
        if (!EnableGUI || !started)
        {
            return;
        }

        if (IsPortrait != orientation)
        {
            orientation = IsPortrait;
            RecalculateScreen();
        }

        var touch = Touches.Primary;
        switch (touch.Phase)
        {
            case FingerPhase.Began:
                ResetTracking();
                Track(touch.Position);
                break;
            case FingerPhase.Moved:
            case FingerPhase.Stationary:
                Track(touch.Position);
                break;
        }
    }

    /// <summary>Disabled while shown, the overlay hides.</summary>
    protected override void OnDisable()
    {
        if (!Hidden)
        {
            HideTesterGUI();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    // Made on first use rather than generated: a generated pattern is a type deriving from Regex, and
    // the start's scan of every service type would load the regular-expression engine for it. The
    // pattern lives in a holder class of its own, made the first time it is asked for.
    private static Regex CornerCodes() => CornerCodesPattern.Value;

    private static class CornerCodesPattern
    {
        public static readonly Regex Value = new("(TL;|TR;|BL;|BR;)+");
    }

    private static string Code(ScreenCorner corner) => corner switch
    {
        ScreenCorner.TopLeft => "TL",
        ScreenCorner.BottomLeft => "BL",
        ScreenCorner.TopRight => "TR",
        _ => "BR",
    };

    private bool IsPortrait => Node.Runtime.Screen.WindowHeight >= Node.Runtime.Screen.WindowWidth;

    private void ResetTracking()
    {
        inputSequence.Clear();
        lastCorner = ScreenCorner.None;
    }

    /// <summary>A finger position (reference pixels) in window pixels with the origin at the bottom left.</summary>
    private Vector2 WindowPoint(Vector2 reference)
    {
        var screen = Node.Runtime.Screen;
        var topLeft = screen.ReferenceToWindow(reference);
        return new Vector2(topLeft.X, screen.WindowHeight - topLeft.Y);
    }

    private void Track(Vector2 reference)
    {
        var corner = CornerOf(WindowPoint(reference));
        if (corner == lastCorner)
        {
            return;
        }

        lastCorner = corner;
        if (corner != ScreenCorner.None)
        {
            inputSequence.Add(Code(corner));
        }

        CheckSequence();
    }

    private void CheckSequence()
    {
        if (sequenceArray.Count == 0 || inputSequence.Count < sequenceArray.Count)
        {
            return;
        }

        inputSequence.RemoveRange(0, inputSequence.Count - sequenceArray.Count);
        if (!inputSequence.SequenceEqual(sequenceArray, StringComparer.Ordinal))
        {
            return;
        }

        ResetTracking();
        if (Hidden)
        {
            ShowTesterGUI();
        }
        else
        {
            HideTesterGUI();
        }
    }

    private void CalculateZones()
    {
        var w = (float)Node.Runtime.Screen.WindowWidth;
        var h = (float)Node.Runtime.Screen.WindowHeight;
        var c = CornerSize;
        vTopLeft = new Vector2(c * w, (1 - c) * h);
        vBottomLeft = new Vector2(c * w, c * h);
        vTopRight = new Vector2((1 - c) * w, (1 - c) * h);
        vBottomRight = new Vector2((1 - c) * w, c * h);
    }

    private IEnumerator RecalculateAfterTwoFrames()
    {
        yield return WaitEndOfFrame.Instance;
        yield return null;
        yield return WaitEndOfFrame.Instance;
        CalculateZones();
    }

    private void OpenDebugger()
    {
        if (Node.Runtime.TryGetModule<VendorSdks>(out var vendors) && vendors!.Mediation is { } mediation)
        {
            mediation.ShowMediationDebugger();
        }
    }

    /// <summary>Every ad outcome of the SDK goes to the console from the first show on.</summary>
    private void Initialize()
    {
        initialized = true;
        BLSDK.VideoSuccessEvent += () => EngineLog.Info("TestBLSDK :: VideoSuccessEvent");
        BLSDK.VideoFailEvent += () => EngineLog.Info("TestBLSDK :: VideoFailEvent");
        BLSDK.VideoCancelEvent += () => EngineLog.Info("TestBLSDK :: VideoCancelEvent");
        BLSDK.VideoDisplayEvent += () => EngineLog.Info("TestBLSDK :: VideoDisplayEvent");
        BLSDK.VideoClickEvent += () => EngineLog.Info("TestBLSDK :: VideoClickEvent");
        BLSDK.InterstitialCloseEvent += () => EngineLog.Info("TestBLSDK :: InterstitialCloseEvent");
        BLSDK.InterstitialDisplayEvent += () => EngineLog.Info("TestBLSDK :: InterstitialDisplayEvent");
        BLSDK.InterstitialClickEvent += () => EngineLog.Info("TestBLSDK :: InterstitialClickEvent");
        BLSDK.InterstitialFailEvent += () => EngineLog.Info("TestBLSDK :: InterstitialFailEvent");
        BLSDK.BannerDisplayEvent += () => EngineLog.Info("TestBLSDK :: BannerDisplayEvent");
        BLSDK.LoginInGCSuccessfullEvent += () => EngineLog.Info("TestBLSDK :: LoginInGCSuccessfullEvent event");
        BLSDK.LoginInGCFailEvent += () => EngineLog.Info("TestBLSDK :: LoginInGCFailEvent event");
    }

    private SceneNode BuildPanel()
    {
        var root = new SceneNode("TesterPanel", Node);
        root.AddComponent<UiCanvas>().SortOrder = ScreenLayers.TesterOverlay;
        Button(root, 0, 0, "Show Video", () => BLSDK.ShowRewarded("DefaultRewardedVideo"));
        Button(root, 0, 1, "Show Interstitial", () => BLSDK.ShowInterstitial("DefaultRewardedVideo"));
        Button(root, 0, 2, "Show Banner", BLSDK.ShowBanner);
        Button(root, 0, 3, "Hide Banner", BLSDK.HideBanner);
        Button(root, 0, 4, "Exit Tester Mode", HideTesterGUI);
        Button(root, 1, 0, "Firebase Log Event", () => global::Core.GetService<IFirebaseService>()?.LogEvent(
            "testEvent", new Dictionary<string, object?> { ["keyA"] = 1.0f, ["keyB"] = "val2", ["keyC"] = 15 }));
        Button(root, 1, 1, "Firebase Fetch RemoteConfig", () => global::Core.GetService<IFirebaseRemoteConfigService>()?.FetchRemoteConfig());
        Button(root, 1, 2, "Firebase Set Custom", () => BLSDK.CrashlyticsSetCustomKey("TestKey", "StringValue"));
        Button(root, 1, 3, "Firebase Crashlytics SetUser Id", () => BLSDK.CrashlyticsSetUserId("testid"));
        Button(root, 1, 4, "CRASH TEST", CrashTest);
        Button(root, 2, 0, "Applovin Debugger", OpenDebugger);
        return root;
    }

    /// <summary>A button of a fifth of the width and a tenth of the height at its place in the grid (rows from the top).</summary>
    private static void Button(SceneNode parent, int row, int column, string label, Action pressed)
    {
        var node = new SceneNode(label, parent);
        node.AddComponent<UiRect>().SetAnchorsAndOffsets(
            new Vector2(column * 0.2f, 1f - ((row + 1) * 0.1f)), new Vector2((column + 1) * 0.2f, 1f - (row * 0.1f)), new Vector2(4f, 4f), new Vector2(-4f, -4f));
        node.AddComponent<UiImage>().Color = new Rgba(0.15f, 0.15f, 0.2f, 0.92f);
        node.AddComponent<UiButton>().Clicked += pressed;
        var text = new SceneNode("Label", node);
        text.AddComponent<UiRect>().SetAnchorsAndOffsets(Vector2.Zero, Vector2.One, new Vector2(8f, 8f), new Vector2(-8f, -8f));
        var caption = text.AddComponent<UiText>();
        caption.Text = label;
        caption.FontSize = 34f;
        caption.BestFit = true;
        caption.Color = new Rgba(1f, 0.85f, 0.3f);
    }
}
