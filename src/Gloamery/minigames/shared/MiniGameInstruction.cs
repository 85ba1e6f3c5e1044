using Gloamery.Engine;
using Gloamery.Engine.Motion;

/// <summary>
/// Marks what tells the player what to do in a mini-game: the banner with its words, a hint hand. It
/// belongs to the game whose node it sits under: the game's first report (or its direct level failure)
/// hides it, so it never stays over the lines, choices and end panels that follow, and a later play of
/// the same game brings back what the report hid (<see cref="MiniGameBase"/>).
/// </summary>
public class MiniGameInstruction : Component
{
    /// <summary>How far a reminder grows the instruction, and how long it takes to grow and to shrink back.</summary>
    public const float RemindScale = MiniGameHints.PulseScale;
    public const float RemindSeconds = 0.25f;

    private TweenChain? _reminder;

    /// <summary>Draws the eye back to the instruction: it grows to 1.2 and back once, in half a second (game time).</summary>
    public void Remind()
    {
        _reminder?.Kill();
        Transform.LocalScale = System.Numerics.Vector3.One;
        _reminder = Tweens.Chain()
            .Append(Transform.ScaleTo(RemindScale, RemindSeconds))
            .Append(Transform.ScaleTo(1f, RemindSeconds));
    }

    /// <summary>Hides every instruction below <paramref name="game"/>'s node that shows itself; returns those it hid, for <see cref="ShowAgain"/>.</summary>
    internal static List<SceneNode> End(SceneNode game)
    {
        var ended = new List<SceneNode>();
        foreach (var instruction in game.GetComponentsInChildren<MiniGameInstruction>(includeInactive: true))
        {
            if (instruction._reminder is { } reminder)
            {
                reminder.Kill();
                instruction._reminder = null;
                instruction.Transform.LocalScale = System.Numerics.Vector3.One;
            }

            if (instruction.Node.ActiveSelf)
            {
                instruction.Node.SetActive(false);
                ended.Add(instruction.Node);
            }
        }

        return ended;
    }

    /// <summary>Shows again what <see cref="End"/> hid (nodes destroyed since are skipped).</summary>
    internal static void ShowAgain(List<SceneNode> ended)
    {
        foreach (var node in ended)
        {
            if (!node.IsDestroyed)
            {
                node.SetActive(true);
            }
        }

        ended.Clear();
    }
}
