using System.Numerics;
using Gloamery.Engine;
using Maltrove.Privacy;
using Velmora.Brightloop;
using Xunit;

namespace Gloamery.Tests.Ads;

/// <summary>
/// The tester overlay as a tester meets it: switched on remotely, unlocked by one drag of the finger
/// through the corners of the window (letterbox bars included), its buttons pressed with taps.
/// </summary>
public sealed class TesterOverlayTests
{
    // The window is wider than the portrait reference: 260 px bars left and right of it.
    private const int WindowWidth = 1600;
    private const int WindowHeight = 1920;

    /// <summary>Window points (bottom-left origin) inside each corner zone; the left ones lie in the letterbox bar.</summary>
    private static readonly Dictionary<string, Vector2> Corners = new()
    {
        ["TL"] = new(100, 1800),
        ["BL"] = new(100, 100),
        ["TR"] = new(1500, 1800),
        ["BR"] = new(1500, 100),
        ["MID"] = new(800, 960),
    };

    /// <summary>configured sequence (empty: the default), the drag (corners; "|" lifts the finger), whether it unlocks.</summary>
    [Theory]
    [InlineData("", "TR BL BR TL BL", true)]
    [InlineData("", "TR BL | BR TL BL", false)]
    [InlineData("", "BR TL TR BL BR TL BL", true)]
    [InlineData("", "TR BL BR TL MID TL", false)]
    [InlineData("ul;dr", "TL BR", true)]
    [InlineData("TL;MID", "TL BR", false)]
    [InlineData("TL;BL;TL", "TL MID BL TL", true)]
    public void A_drag_through_the_sequence_of_corners_shows_the_overlay(string sequence, string drag, bool unlocks)
    {
        using var w = Switched(true, sequence);
        var overlay = TesterGUI.Instance!;
        Assert.True(overlay.Hidden);

        Drag(w, drag);

        Assert.Equal(!unlocks, overlay.Hidden);
        Assert.Equal(unlocks, overlay.Panel is { ActiveInHierarchy: true });
        Assert.Equal(unlocks, w.Network.Screen.Debugger is not null);
        if (sequence == "TL;MID")
        {
            Assert.Contains("Sequence is invalid. Not possible to unlock screen with this sequence.", w.World.Errors);
        }
    }

    [Fact]
    public void Without_the_remote_switch_there_is_no_overlay_and_the_gesture_does_nothing()
    {
        using var w = Switched(false, string.Empty);
        Drag(w, "TR BL BR TL BL");
        Assert.Null(TesterGUI.Instance);
        Assert.Null(SceneNode.Find("TesterGUI"));
        Assert.Null(w.Network.Screen.Debugger);
    }

    [Fact]
    public void The_buttons_crash_for_the_crash_reports_open_the_debugger_and_the_gesture_or_exit_hides_it_again()
    {
        using var w = Switched(true, string.Empty);
        Drag(w, "TR BL BR TL BL");
        var overlay = TesterGUI.Instance!;

        w.World.TapText("CRASH TEST");
        var report = Assert.Single(w.Crashes.Messages, m => m.Contains(TesterGUI.CrashTestMessage, StringComparison.Ordinal));
        Assert.Contains(nameof(TesterGUI.CrashTest), report);

        w.World.TapText("Firebase Set Custom");
        Assert.Contains(("TestKey", (object)"StringValue"), w.Crashes.Keys);

        // The debugger opened with the overlay; closed, the overlay's button opens it again.
        w.World.Tap(w.Network.Screen.Debugger!.CloseButton);
        w.Host.Step();
        Assert.Null(w.Network.Screen.Debugger);
        w.World.TapText("Applovin Debugger");
        Assert.NotNull(w.Network.Screen.Debugger);

        Drag(w, "TR BL BR TL BL");
        Assert.True(overlay.Hidden);
        Drag(w, "TR BL BR TL BL");
        Assert.False(overlay.Hidden);
        w.World.TapText("Exit Tester Mode");
        Assert.True(overlay.Hidden);
        Assert.False(overlay.Panel!.ActiveInHierarchy);
    }

    /// <summary>One touch that passes through the named corners; "|" lifts the finger and puts it down again.</summary>
    private static void Drag(SdkWorld w, string path)
    {
        var screen = w.Host.Runtime.Screen;
        Vector2 Reference(string corner)
        {
            var p = Corners[corner];
            return screen.WindowToReference(new Vector2(p.X, screen.WindowHeight - p.Y));
        }

        var steps = path.Split(' ');
        var down = false;
        foreach (var step in steps)
        {
            if (step == "|")
            {
                w.Host.Release();
                w.Host.Step();
                down = false;
                continue;
            }

            var at = Reference(step);
            if (!down)
            {
                w.Host.Press(at.X, at.Y);
                w.Host.Step();
                down = true;
            }
            else
            {
                w.Host.Drag(at, frames: 4);
            }
        }

        w.Host.Release();
        w.Host.Step(2);
    }

    private static SdkWorld Switched(bool on, string sequence)
    {
        var w = new SdkWorld();
        w.Host.Runtime.Screen.Resize(WindowWidth, WindowHeight);
        w.Preset(ConsentStatus.Granted);
        BLSDK.StartBLSDK();
        var remote = new List<(string, string)> { ("TESTER_GUI_ON", on ? "TRUE" : "FALSE") };
        if (sequence.Length > 0)
        {
            remote.Add((TesterGUI.SequenceKey, sequence));
        }

        w.Remote.Succeed([.. remote]);
        w.Host.Step(2);
        return w;
    }
}
