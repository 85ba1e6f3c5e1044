/*
 * Proves that the content rules can fail, by breaking one sound gallery level at a time and
 * looking for the matching complaint. A row of Spoils names a level and a fragment of the message
 * it should provoke; the theory loads that level, lets Spoil make one kind of damage, then gathers
 * the problems below the root. The same fragment selects the damage and checks the result, so a
 * reworded rule message has to be changed in the row and in the switch as well.
 */
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Physics;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Content;

/// <summary>The drag, hold, gesture and choice games' content rules find what they are for: each row spoils one gallery level and names the problem expected.</summary>
public sealed class TouchGameContentRuleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each row, so a row gets its own world and
    /// Dispose ends it before the next row starts.
    /// </summary>
    private readonly GameTestWorld _world = new(startServices: false, content: GameContent.Shipped);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Fragments with a number depend on the shipped level: "2 ghosts" holds only while the list
    /// has three before one is removed.
    /// </summary>
    public static TheoryData<string, string> Spoils() => new()
    {
        { "FindObjectGame", "a pick target needs a solid" },
        { "FindObjectGame", "no trigger tagged \"CorrectArea\"" },
        { "SetTripodGame", "its marker needs a solid collider" },
        { "SetTripodGame", "its Collider must be a solid collider on its drag object" },
        { "FindGhostInCamera", "2 monitors are marked correct" },
        { "FindGhostInCamera", "a pick target needs a solid" },
        { "LibraryGame", "target line must lie outward" },
        { "OijaBoardGame", "the right half needs isLeft False" },
        { "GhostThrowGame", "2 ghosts" },
        { "DrawGame", "needs a collider: the pen finds the points" },
        { "TruthOrDare", "the bottle stands at angles 0" },
        { "SelectMaskGame", "has no worn mask in the controller" },
        { "SelectCarlLoverGhostGame", "at least one ghost must not be isFail" },
        { "SelectCarlLoverGhostGame", "is not in the text table" },
        { "GhostThrowGame", "the ghost needs both bodies" },
    };

    [Theory]
    [MemberData(nameof(Spoils))]
    public void The_rules_refuse_what_a_game_cannot_play(string game, string expected)
    {
        // The row's first string is also the template's name in the gallery folder. The damage
        // goes to this instance's nodes and has to be done before the rules read them.
        var root = Resources.Load<Template>(MiniGameGallery.LevelFolder + game)!.InstantiateRoot();
        Spoil(root, game, expected);
        var problems = MiniGameContentRules.ProblemsBelow(root);

        // One message containing the fragment is enough, in exact case; further problems caused by
        // the same damage do not fail the row.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    private static void Spoil(SceneNode root, string game, string problem)
    {
        // Most fragments pick their case alone. The pick target one is shared by two games, so
        // those two cases name the game too. A pair without a case leaves the level unspoiled.
        switch ((game, problem))
        {
            case ("FindObjectGame", "a pick target needs a solid"):
                root.GetComponentInChildren<FindObjectGameTarget>()!.GetComponent<CollisionVolume>()!.IsTrigger = true;
                break;
            case (_, "no trigger tagged \"CorrectArea\""):
                foreach (var zone in root.GetComponentsInChildren<CollisionVolume>().Where(z => z.Node.Tag == FindObjectGameTarget.CorrectAreaTag))
                {
                    zone.Node.Tag = "Untagged";
                }

                break;
            case (_, "its marker needs a solid collider"):
                root.GetComponentInChildren<SetTripodGame>()!.TripodObjects[1].targetObject!.GetComponent<CollisionVolume>()!.IsTrigger = true;
                break;
            case (_, "its Collider must be a solid collider on its drag object"):
                // The marker's collider may well be solid, but it sits on another node than the
                // drag object, and that is what the rule refuses.
                var part = root.GetComponentInChildren<SetTripodGame>()!.TripodObjects[0];
                part.Collider = part.targetObject.GetComponent<CollisionVolume>()!;
                break;
            case (_, "2 monitors are marked correct"):
                root.GetComponentsInChildren<CameraMonitor>().First(m => !m.isCorrect).isCorrect = true;
                break;
            case ("FindGhostInCamera", "a pick target needs a solid"):
                root.GetComponentInChildren<CameraMonitor>()!.GetComponent<CollisionVolume>()!.IsTrigger = true;
                break;
            case (_, "target line must lie outward"):
                // The left half must slide towards smaller X, so a target 0.5 to its right lies
                // inward.
                var left = root.GetComponentInChildren<LibraryGame>()!.bookshelfPartLeft!;
                left.target!.Position = left.Transform.Position + new System.Numerics.Vector3(0.5f, 0, 0);
                break;
            case (_, "the right half needs isLeft False"):
                root.GetComponentInChildren<OijaBoardGame>()!.oijoboardPartRight!.isLeft = true;
                break;
            case (_, "2 ghosts"):
                root.GetComponentInChildren<GhostThrowGame>()!.ghosts.RemoveAt(2);
                break;
            case (_, "the bottle stands at angles 0"):
                root.GetComponentInChildren<TruthOrDare>()!.bottle!.EulerAngles = System.Numerics.Vector3.Zero;
                break;
            case (_, "has no worn mask in the controller"):
                root.GetComponentInChildren<MaskController>()!.selectedMasks.RemoveAt(1);
                break;
            case (_, "at least one ghost must not be isFail"):
                root.GetComponentInChildren<SelectCarlLoverGhostGame>()!.GhostDataList.ForEach(g => g.isFail = true);
                break;
            case (_, "the ghost needs both bodies"):
                root.GetComponentInChildren<Ghost>()!.exTeacher = null;
                break;
            case (_, "is not in the text table"):
                root.GetComponentInChildren<SelectCarlLoverGhostGame>()!.SelectTextKey = "mg_no_such_line";
                break;
            case (_, "needs a collider: the pen finds the points"):
                // The point stays in the list, so only the collider check can object, not the one
                // for missing points.
                root.GetComponentInChildren<DrawGame>()!.drawTargets[3].GetComponent<CollisionVolume>()!.Enabled = false;
                break;
        }
    }
}
