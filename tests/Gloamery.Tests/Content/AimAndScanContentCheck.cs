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
    private readonly GameTestWorld _world = new(startServices: false, content: GameContent.Shipped);

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("SendPhotoGame", "no correct photo", "0 correct photos")]
    [InlineData("SendPhotoGame", "two correct photos", "2 correct photos")]
    [InlineData("SendPhotoGame", "a photo without its collider", "needs a solid (not trigger) collider")]
    [InlineData("SendPhotoGame", "no reply", "FailText2 is empty")]
    [InlineData("FindLanaGame", "the view turned away", "outside the bounds")]
    [InlineData("FlameThrowerGame", "a fire without its body", "needs a (kinematic) body")]
    [InlineData("FlameThrowerGame", "a ghost without its target", "no target to fly to")]
    [InlineData("VacuumGame", "a ghost made a trigger", "needs a solid (not trigger) collider")]
    public void The_rules_refuse_what_a_game_cannot_play(string game, string spoil, string expected)
    {
        var root = Resources.Load<Template>(MiniGameGallery.LevelFolder + game)!.InstantiateRoot();
        _world.Step();
        Spoil(root, spoil);
        var problems = root.GetComponentsInChildren<Component>(includeInactive: true)
            .SelectMany(c => MiniGameContentRules.For(c.GetType())?.Invoke(c) ?? []).ToList();

        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    private static void Spoil(SceneNode root, string spoil)
    {
        var photos = root.GetComponentsInChildren<SendPhotoGamePhoto>(includeInactive: true);
        switch (spoil)
        {
            case "no correct photo":
                photos.ForEach(p => p.isCorrect = false);
                break;
            case "two correct photos":
                photos[0].isCorrect = photos[1].isCorrect = true;
                break;
            case "a photo without its collider":
                photos[2].Node.GetComponent<CollisionVolume>()!.Enabled = false;
                break;
            case "no reply":
                root.GetComponentInChildren<SendPhotoGame>(includeInactive: true)!.FailText2 = " ";
                break;
            case "a fire without its body":
                root.GetComponentInChildren<FlameThrowerFire>(includeInactive: true)!.Node.GetComponent<PhysicsBody>()!.Enabled = false;
                break;
            case "a ghost without its target":
                root.GetComponentInChildren<FlameThrowerGhost>(includeInactive: true)!.target = null;
                break;
            case "a ghost made a trigger":
                root.GetComponentInChildren<VacuumGhost>(includeInactive: true)!.Node.GetComponent<CollisionVolume>()!.IsTrigger = true;
                break;
            case "the view turned away":
                root.GetComponentInChildren<FindLanaGame>(includeInactive: true)!.cameraHolder!.LocalEulerAngles = new Vector3(0f, 90f, 0f);
                break;
        }
    }
}
