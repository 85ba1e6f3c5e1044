/*
 * Loads shipped character, ghost and prop templates, instantiates them and expects an empty log.
 * The character test plays body clips and then face clips one after another through
 * CharacterAnimationController, stepping the host between them; the prop test only looks for mesh
 * visuals. The log belongs to a PresentationWorld made anew for each test case, so a line in it
 * comes from the template under test.
 */
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion.Animation;
using Xunit;

namespace Gloamery.Tests.Presentation;

/// <summary>The shipped character and ghost kits: every clip finds the joints it keys, in both slots, with nothing logged.</summary>
public sealed class CharacterKitTests : IDisposable
{
    /// <summary>
    /// These names are appended to the clip folder to form the resource path, so each must match a
    /// shipped clip exactly; a name that does not load stops the test with an exception naming it.
    /// </summary>
    private static readonly string[] BodyClips =
    [
        "Idle", "Talk", "Walk", "Run", "Wave", "Point", "Scared", "Celebrate", "Sit",
        "FightIdle", "Punch", "Hook", "Hit", "Dodge", "KnockedOut", "Kick", "KickHard", "ThrowAim", "BallHold",
    ];
    private static readonly string[] FaceClips = ["Blink", "Smile", "Surprised", "Angry", "TalkFace"];

    private readonly PresentationWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("Kit/Characters/Alice", "Animations/Character/")]
    [InlineData("Kit/Characters/Bram", "Animations/Character/")]
    [InlineData("Kit/Characters/Cleo", "Animations/Character/")]
    [InlineData("Kit/Characters/Amber", "Animations/Character/")]
    [InlineData("Kit/Characters/Lana", "Animations/Character/")]
    [InlineData("Kit/Characters/Carl", "Animations/Character/")]
    [InlineData("Kit/Characters/Sheriff", "Animations/Character/")]
    [InlineData("Kit/Characters/Dave", "Animations/Character/")]
    [InlineData("Kit/Characters/Bill", "Animations/Character/")]
    [InlineData("Kit/Ghost", "Animations/Ghost/")]
    public void Every_clip_plays_on_the_kit_model_without_a_missing_joint(string template, string clips)
    {
        var root = Resources.Load<Template>(template)!.InstantiateRoot();
        var animation = root.GetComponent<CharacterAnimationController>()!;
        Assert.NotNull(animation.animator);
        Assert.NotNull(animation.defaultAnimation);
        Assert.NotNull(animation.defaultFaceAnimation);

        // The folder decides the set: the ghost has its own two body and two face clips, while the
        // characters share the lists above.
        var (body, face) = clips.Contains("Ghost", StringComparison.Ordinal)
            ? (new[] { "Float", "Spook" }, new[] { "GhostBlink", "GhostWail" })
            : (BodyClips, FaceClips);
        foreach (var name in body)
        {
            animation.BeginAnimation(Resources.Load<AnimationClip>(clips + name) ?? throw new InvalidOperationException("no clip " + name));
            // Time has to pass after each clip so that the animator really plays it; clips begun
            // back to back would replace one another unplayed, and a joint that could not be found
            // might go unnoticed.
            _w.Host.StepSeconds(0.4);
        }

        foreach (var name in face)
        {
            animation.BeginFaceAnimation(Resources.Load<AnimationClip>(clips + name) ?? throw new InvalidOperationException("no clip " + name));
            _w.Host.StepSeconds(0.4);
        }

        Assert.Empty(_w.Log.Lines);
    }

    [Theory]
    [InlineData("Wall")]
    [InlineData("Floor")]
    [InlineData("Door")]
    [InlineData("Window")]
    [InlineData("Table")]
    [InlineData("Chair")]
    [InlineData("Bed")]
    [InlineData("Bookshelf")]
    [InlineData("Lamp")]
    [InlineData("HingedDoor")]
    [InlineData("Scoreboard")]
    [InlineData("TrajectoryDot")]
    public void Each_room_prop_builds_from_primitives(string prop)
    {
        var root = Resources.Load<Template>("Kit/Props/" + prop)!.InstantiateRoot();
        // Inactive children are included, so a prop whose visible parts start hidden still counts
        // as built.
        Assert.NotEmpty(root.GetComponentsInChildren<Gloamery.Engine.Rendering.MeshVisual>(includeInactive: true));
        Assert.Empty(_w.Log.Lines);
    }
}
