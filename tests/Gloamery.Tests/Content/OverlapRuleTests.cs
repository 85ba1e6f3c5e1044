/*
 * Stages small sets of shipped characters and furniture and compares what Bodies.Find reports for
 * each with the overlap written beside its name. A row of Sets gives a set's name and the text
 * expected; Stage turns the name into nodes under one shared level node and runs a few frames, and
 * the test then measures that node. The helpers place templates, start clips or build plain
 * shapes. xUnit builds the class anew for each row, so a row starts with a fresh world and a level
 * holding just the floor.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Rendering;
using Gloamery.TestKit;
using Gloamery.Tests.Episodes;
using Xunit;

namespace Gloamery.Tests.Content;

/// <summary>
/// What the overlap rule of the content check calls drawn inside something, on small sets of the
/// kit's characters and furniture: each row stages one, and names the overlap expected (none for a
/// set where everything only touches).
/// </summary>
public sealed class OverlapRuleTests : IDisposable
{
    private readonly GameTestWorld _world = new(startServices: false, content: GameContent.Shipped);
    private readonly SceneNode _level;

    /// <summary>
    /// The field initialiser has already created the world here, so the floor's template can be
    /// loaded. The floor is part of each set, so feet that touch it or sink a little into it are
    /// measured too.
    /// </summary>
    public OverlapRuleTests()
    {
        _level = new SceneNode("Level");
        Place("Kit/Props/Floor", Vector3.Zero);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The first text must equal a case label in Stage; the second reads "First inside Second", or
    /// is null for a set that must give no overlap at all. Close rows differ in one condition: the
    /// ghost in a wall expects nothing while the ghost in a person is reported, and the chair rows
    /// change just the height or the turn.
    /// </summary>
    public static TheoryData<string, string?> Sets() => new()
    {
        { "two people in one spot", "Kim's torso inside Bram's torso" },
        { "two people side by side", null },
        { "a person standing in a table", "Kim's leg L inside Table/Top" },
        { "a person at a table, on the floor", null },
        { "a scared person, her feet sunk into the boards", null },
        { "a person sitting on a chair, thighs on the cushion", null },
        { "a person sitting in a chair at floor height", "Kim's leg L inside Chair/Cushion" },
        { "a person sitting with the chair's back in her legs", "Kim's leg L inside Chair/Back" },
        { "a hand holding a small thing", null },
        { "the same small thing in the body", "Kim's torso inside Thing/Box" },
        { "a ghost in a wall", null },
        { "a ghost in a person", "Kim's torso inside The Lodger's sheet" },
        { "a wisp in a person", "Kim's head inside Wisp's sheet" },
        { "a beanie on the brows", null },
        { "a beanie over the eyes", "Bram's Hat Brim inside Bram's eyes" },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void The_rule_finds_what_is_drawn_inside_something_and_lets_what_only_touches_be(string set, string? expected)
    {
        Stage(set);
        // Joins the two names in the direction the rows are written: "Kim's leg L inside
        // Table/Top" matches when First is the leg and Second the tabletop.
        var found = Bodies.Find(_level).Select(o => o.First + " inside " + o.Second).ToList();

        if (expected is null)
        {
            Assert.True(found.Count == 0, set + ": " + string.Join("; ", found));
        }
        else
        {
            // Other overlaps may stand beside the expected one: two people in one spot can meet at
            // the legs as well as at the torsos.
            Assert.Contains(expected, found);
        }
    }

    /// <summary>
    /// There is no default branch: a name without a case leaves just the floor, so a new row in
    /// Sets needs its case here, spelled the same.
    /// </summary>
    private void Stage(string set)
    {
        switch (set)
        {
            case "two people in one spot":
                Person("Kim", new Vector3(0, 0, 0), 180);
                // Offsets of 0.1 and 0.05 put the two about 0.11 apart, one torso in the other;
                // the 0.75 of the next set must give no overlap.
                Person("Bram", new Vector3(0.1f, 0, 0.05f), 180);
                break;
            case "two people side by side":
                Person("Kim", new Vector3(0, 0, 0), 180);
                Person("Bram", new Vector3(0.75f, 0, 0), 180);
                break;
            case "a person standing in a table":
                Place("Kit/Props/Table", new Vector3(0, 0, 0));
                // Kim stands 0.1 from the table's origin here and 0.6 from it in the next set,
                // where she must be clear of it.
                Person("Kim", new Vector3(0, 0, 0.1f), 180);
                break;
            case "a person at a table, on the floor":
                Place("Kit/Props/Table", new Vector3(0, 0, 0));
                Person("Kim", new Vector3(0, 0, -0.6f), 0);
                break;
            case "a scared person, her feet sunk into the boards":
                // The Scared clip lowers the hips: the shoes go some centimetres into the floor they stand on.
                Play(Person("Kim", Vector3.Zero, 180), "Scared");
                // Half a second lets the clip take the hips down before measuring; the sitting
                // sets get just the three frames at the end of Stage.
                _world.StepSeconds(0.5);
                break;
            case "a person sitting on a chair, thighs on the cushion":
                // Sitting, Kim's thighs lie 0.425 of her size (0.96) above her feet: lifted to rest on the cushion's top at 0.52.
                Place("Kit/Props/Chair", Vector3.Zero);
                // The height works out as 0.52 - 0.408 + 0.005 = 0.117, which leaves the thighs
                // 0.005 clear of the cushion. The next set keeps the z offset but puts her at
                // height 0, so her legs sink into it.
                Play(Person("Kim", new Vector3(0, 0.52f - (0.425f * 0.96f) + 0.005f, 0.085f), 0), "Sit");
                break;
            case "a person sitting in a chair at floor height":
                Place("Kit/Props/Chair", Vector3.Zero);
                Play(Person("Kim", new Vector3(0, 0, 0.085f), 0), "Sit");
                break;
            case "a person sitting with the chair's back in her legs":
                Place("Kit/Props/Chair", Vector3.Zero);
                // Same height of 0.117 as on the cushion, but turned by 180 degrees instead of 0,
                // so the overlap expected is with the chair's back.
                Play(Person("Kim", new Vector3(0, 0.52f - (0.425f * 0.96f) + 0.005f, 0.085f), 180), "Sit");
                break;
            case "a hand holding a small thing":
                Thing(Hand(Person("Kim", Vector3.Zero, 180)));
                break;
            case "the same small thing in the body":
                var kim = Person("Kim", Vector3.Zero, 180);
                // Thing takes a world position, so the point 0.3 up the torso's own axis is
                // converted first.
                Thing(kim.FindChild("Model/Hips/Torso")!.Transform.TransformPoint(new Vector3(0, 0.3f, 0)));
                break;
            case "a ghost in a wall":
                Place("Kit/Props/Wall", new Vector3(0, 0, 1));
                Place("Kit/Ghost", new Vector3(0, 0, 1.1f));
                break;
            case "a ghost in a person":
                Person("Kim", Vector3.Zero, 180);
                Place("Kit/Ghost", new Vector3(0, 0, 0.1f));
                break;
            case "a wisp in a person":
                Person("Kim", Vector3.Zero, 180);
                Wisp(new Vector3(0, 1.6f, 0));
                break;
            case "a beanie on the brows":
                Person("Bram", Vector3.Zero, 180);
                break;
            case "a beanie over the eyes":
                // The beanie as it once sat: brim 0.05 above the head's centre, across the eyes.
                var head = Person("Bram", Vector3.Zero, 180).FindChild("Model/Hips/Torso/Head")!;
                head.FindChild("Hat Brim")!.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
                break;
        }

        // Frames must run after the placing: a clip started by Play needs them to pose the body
        // before Bodies.Find measures it.
        _world.Step(3);
    }

    /// <summary>
    /// Yaw is in degrees about the vertical axis, so 180 becomes pi radians. A template that does
    /// not load throws, so a mistyped name cannot pass as a set without overlaps.
    /// </summary>
    private SceneNode Place(string template, Vector3 at, float yaw = 0)
    {
        var node = (Resources.Load<Template>(template) ?? throw new InvalidOperationException("no " + template)).InstantiateRoot(_level);
        node.Transform.LocalPosition = at;
        node.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        return node;
    }

    private SceneNode Person(string key, Vector3 at, float yaw) => Place("Kit/Characters/" + key, at, yaw);

    /// <summary>
    /// Starts the clip without stepping the world; the frames that show it are run by Stage.
    /// </summary>
    private static void Play(SceneNode person, string clip) =>
        person.GetComponent<CharacterAnimationController>()!.BeginAnimationDirect(Resources.Load<AnimationClip>("Animations/Character/" + clip));

    /// <summary>
    /// Three frames run first, so that the hand is read where the pose has put it. The box placed
    /// there is a child of the level and does not follow the hand, so a position read too early
    /// could leave it beside the hand.
    /// </summary>
    private Vector3 Hand(SceneNode person)
    {
        _world.Step(3);
        return person.FindChild("Model/Hips/Torso/ArmR/Hand")!.Transform.Position;
    }

    /// <summary>A small opaque box, a hand's width across (a jar, a torch's grip).</summary>
    private void Thing(Vector3 at)
    {
        var thing = new SceneNode("Thing", _level);
        thing.Transform.Position = at;
        var box = new SceneNode("Box", thing);
        box.Transform.LocalScale = new Vector3(0.08f, 0.12f, 0.08f);
        box.AddComponent<MeshVisual>().Shape = PrimitiveShape.Cube;
    }

    /// <summary>A wisp: a see-through sheet of no character.</summary>
    private void Wisp(Vector3 at)
    {
        var wisp = new SceneNode("Wisp", _level);
        wisp.Transform.Position = at;
        var sheet = new SceneNode("Sheet", wisp);
        sheet.Transform.LocalScale = new Vector3(0.5f, 0.6f, 0.45f);
        var mesh = sheet.AddComponent<MeshVisual>();
        mesh.Shape = PrimitiveShape.Sphere;
        // Transparency sets the wisp apart from Thing's box: its row expects the name "Wisp's
        // sheet", formed like the ghost's, while the opaque box is expected as "Thing/Box".
        mesh.Material.Transparent = true;
    }
}
