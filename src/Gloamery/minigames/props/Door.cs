using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;

/// <summary>
/// A story door: its verbs turn it about the vertical axis. World yaw 0 is the closed door; opening
/// adds <see cref="openedRotationValue"/> to the yaw it has now, so opening twice turns it twice as far.
/// </summary>
public class Door : Component
{
    public float openedRotationValue = -100f;
    public float duration = 1f;

    /// <summary>Turns the door open by its angle, the shortest way, in its duration (at once while skipping).</summary>
    public void Open() => TurnTo(Opened(), StorySkip.Seconds(duration));

    /// <summary>The same turn, at once.</summary>
    public void OpenDirectly() => TurnTo(Opened(), 0f);

    /// <summary>Shuts the door at once (world yaw 0), however far it was open.</summary>
    public void CloseDirectly()
    {
        var e = Transform.EulerAngles;
        TurnTo(e with { Y = 0f }, 0f);
    }

    public void SetDuration(float d) => duration = d;

    public void SetOpenedRotationValue(float value) => openedRotationValue = value;

    private Vector3 Opened()
    {
        var e = Transform.EulerAngles;
        return e with { Y = e.Y + openedRotationValue };
    }

    // A new turn replaces one still running: an earlier, longer turn would otherwise go on writing
    // and undo a door shut at once.
    private void TurnTo(Vector3 euler, float seconds)
    {
        Transform.KillTweens();
        if (seconds <= 0f)
        {
            Transform.EulerAngles = euler;
            return;
        }

        Transform.RotateTo(euler, seconds);
    }
}
