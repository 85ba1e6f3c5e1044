/*
 * Checks that the content rules notice broken levels. A row loads a shipped gallery level, `Spoil`
 * damages the instance in one way, and the rules for the component types found in it are run over
 * the damaged level. The row passes when one of the reported problems contains the expected
 * fragment; further problems do not fail it. The spoil names tie the rows to the cases in `Spoil`,
 * so a new rule needs an entry in both.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Physics;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Content;

/// <summary>The second family's content rules find what they are for: each row spoils one shipped gallery level and names the problem expected.</summary>
public sealed class AimAndScanContentCheck : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each row, so a row gets its own world and one row's damage
    /// does not reach the next.
    /// </summary>
    private readonly GameTestWorld _world = new(startServices: false, content: GameContent.Shipped);

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("SendPhotoGame", "no correct photo", "0 correct photos")]
    [InlineData("SendPhotoGame", "two correct photos", "2 correct photos")]
    [InlineData("SendPhotoGame", "a photo without its collider", "needs a solid (not trigger) collider")]
    [InlineData("SendPhotoGame", "no reply", "FailText2 is empty")]
    [InlineData("FindLanaGame", "the view turned away", "outside the bounds")]
    [InlineData("FlameThrowerGame", "a fire without its body", "needs a (kinematic) body")]
    [InlineData("VacuumGame", "a ghost made a trigger", "needs a solid (not trigger) collider")]
    [InlineData("BodyHeatGame", "a record nobody answers to", "no character is named 'Mr Nobody'")]
    [InlineData("BodyHeatGame", "a teacher without a collider", "'Carl' has no solid collider")]
    [InlineData("EMFMeasurementGame", "a success stage that ends the level", "ends the level (LevelFail)")]
    [InlineData("EMFMeasurementGame", "a dancer the ray cannot hit", "'Lana' has no solid collider")]
    [InlineData("UVLightGame", "the next footprint under the lamp", "footprint 3 is already under the lamp's reach")]
    [InlineData("UVLightGame", "a corridor end missing", "corridor ends for 5 footprints")]
    public void The_rules_refuse_what_a_game_cannot_play(string game, string spoil, string expected)
    {
        // The game name in the row is also the template's name in the gallery's level folder.
        var root = Resources.Load<Template>(MiniGameGallery.LevelFolder + game)!.InstantiateRoot();
        _world.Step();
        // Done after the step, so the damage is applied to the level as it stands once a frame has
        // run.
        Spoil(root, spoil);
        // Inactive nodes are included because parts of a level may start hidden. Component types
        // without a rule get null from For and add nothing.
        var problems = root.GetComponentsInChildren<Component>(includeInactive: true)
            .SelectMany(c => MiniGameContentRules.For(c.GetType())?.Invoke(c) ?? []).ToList();

        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// There is no default case: a name that matches none leaves the level as shipped, and the row
    /// then fails for lack of the expected problem.
    /// </summary>
    private static void Spoil(SceneNode root, string spoil)
    {
        // Fetched for every game, but only the photo cases use the list.
        var photos = root.GetComponentsInChildren<SendPhotoGamePhoto>(includeInactive: true);
        switch (spoil)
        {
            case "no correct photo":
                photos.ForEach(p => p.isCorrect = false);
                break;
            case "two correct photos":
                // Gives the expected count of 2 only while the shipped correct photo is one of the
                // first two. With the correct one further down, the rule would report 3.
                photos[0].isCorrect = photos[1].isCorrect = true;
                break;
            case "a photo without its collider":
                photos[2].Node.GetComponent<CollisionVolume>()!.Enabled = false;
                break;
            case "no reply":
                // A single blank instead of an empty string, since the rule also treats white
                // space as empty.
                root.GetComponentInChildren<SendPhotoGame>(includeInactive: true)!.FailText2 = " ";
                break;
            case "a fire without its body":
                // Disabling is enough, because the rule asks for an enabled body and not just for
                // one being there.
                root.GetComponentInChildren<FlameThrowerFire>(includeInactive: true)!.Node.GetComponent<PhysicsBody>()!.Enabled = false;
                break;
            case "a ghost made a trigger":
                root.GetComponentInChildren<VacuumGhost>(includeInactive: true)!.Node.GetComponent<CollisionVolume>()!.IsTrigger = true;
                break;
            case "a record nobody answers to":
                root.GetComponentInChildren<BodyHeatGame>(includeInactive: true)!.thermometerUIButtons[0].characterName = "Mr Nobody";
                break;
            case "a teacher without a collider":
                // Found by node name, while the rule reports the character's name, so both must be
                // 'Carl' for the row to match.
                root.FindChild("Carl")!.GetComponent<CollisionVolume>()!.Enabled = false;
                break;
            // The rule follows the success stage step by step and reports a LevelFail call
            // whatever its delay, so appending it at the end is enough.
            case "a success stage that ends the level":
                // The failure stage's closing step (it ends the level) appended to the success stage.
                root.FindChild("Won")!.GetComponent<SequenceSystemBase>()!.EventDelayPairs.Add(root.FindChild("Lost")!.GetComponent<SequenceSystemBase>()!.EventDelayPairs[^1]);
                break;
            case "a dancer the ray cannot hit":
                root.FindChild("Lana")!.GetComponent<CollisionVolume>()!.IsTrigger = true;
                break;
            case "the next footprint under the lamp":
                // Puts footprint 3 just 0.3 along x from footprint 2, within the lamp's sweep
                // while footprint 2 is searched. The rule compares each footprint with the next,
                // so at index 1 it names footprint 3.
                root.FindChild("UV Light/Footprint 3")!.Transform.Position = root.FindChild("UV Light/Footprint 2")!.Transform.Position + new Vector3(0.3f, 0f, 0f);
                break;
            case "a corridor end missing":
                // Index 4 is the fifth end, so four remain for five footprints. The rule stops at
                // this mismatch, before it would index the ends by footprint.
                root.GetComponentInChildren<UVLightGame>(includeInactive: true)!.maxPositions.RemoveAt(4);
                break;
            case "the view turned away":
                // Yaw 90 is past the upper bound of 40 and short of 220, which is the lower bound
                // of -140 a full turn on, so it is outside however the angle is written. The pitch
                // of 0 stays inside.
                root.GetComponentInChildren<FindLanaGame>(includeInactive: true)!.cameraHolder!.LocalEulerAngles = new Vector3(0f, 90f, 0f);
                break;
        }
    }
}
