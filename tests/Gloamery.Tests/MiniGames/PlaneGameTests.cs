/*
 * Plays the kit-packing and tripod games headlessly by dragging objects between points projected
 * from the scene to the screen. In the packing game a dropped object is judged when it lands: a
 * right one becomes IsDone, and a wrong one jumps back and is not clickable meanwhile. In the
 * tripod game a part snaps to its mark during the drag. Begin starts the level and returns the
 * player, so tests that change the set-up call it later, on its own. Most tests finish in
 * AssertOneCompletion, which runs the level to its end and checks that it was completed once.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Physics;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>Packing the kit and setting up the tripod on their gallery levels: drops, jumps back, snaps and the single completion.</summary>
public sealed class PlaneGameTests
{
    /// <summary>
    /// Names of the nodes that count as right on this level. The tests pack them in this order, and
    /// the demo hand is expected to offer them in it too.
    /// </summary>
    private static readonly string[] Correct = ["Flashlight", "EMF Meter", "Salt"];

    /// <summary>
    /// Aims slightly above the node's position. The demo hand starts from the position itself,
    /// which is why one comparison with this point needs a wide tolerance.
    /// </summary>
    private static Vector2 ScreenOfObject(MiniGamePlayer p, string name) => p.ScreenOf(p.Node(name).Transform.Position + new Vector3(0, 0.04f, 0));

    private static Vector2 OverTheBox(MiniGamePlayer p) => p.ScreenOf(p.Node("Over The Box").Transform.Position);

    private static Vector2 OffTheTable(MiniGamePlayer p) => p.ScreenOf(new Vector3(0.9f, 1.19f, 0.5f));

    private static void DropInBox(MiniGamePlayer p, string name) => DragDemoReader.Drag(p, ScreenOfObject(p, name), OverTheBox(p));

    private static FindObjectGameTarget Target(MiniGamePlayer p, string name) => p.Find<FindObjectGameTarget>(name);

    /// <summary>
    /// Call it last, since it plays on until the level ends. Waiting that long also gives a late
    /// landing time to complete the game a second time, which the single "stage_complete" would
    /// expose.
    /// </summary>
    private static void AssertOneCompletion(MiniGamePlayer p)
    {
        Assert.True(p.WaitForLevelEnd());
        Assert.Single(p.Analytics, "stage_complete");
        Assert.DoesNotContain(p.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_game_completes_a_second_after_the_last_correct_object_lands_whatever_the_wrong_ones_do()
    {
        using var p = new MiniGamePlayer("FindObjectGame").Begin();

        DropInBox(p, "Flashlight");
        DropInBox(p, "Knitting");
        DropInBox(p, "EMF Meter");
        // Two of the three right objects are now in, so the game must still be open.
        p.WaitUntil(() => Target(p, "EMF Meter").IsDone, 2);
        Assert.Null(p.LevelWon);

        // A wrong object is in the air, jumping back, when the last right one lands: the game
        // completes once, and the wrong one's late landing does not complete it again.
        DropInBox(p, "Teacup");
        DropInBox(p, "Salt");
        p.WaitUntil(() => Target(p, "Salt").IsDone, 2);
        // Time is counted in frames from the landing and multiplied by the frame length, which
        // leaves the 0.05 s tolerance to cover only a few frames.
        var landed = p.Host.Frame;
        // Not clickable means that the teacup is still jumping back. Without this check the test
        // could pass without the overlap it is about.
        Assert.False(Target(p, "Teacup").IsClickable);
        Assert.False(p.Shows("Pack Canvas"));
        p.WaitUntil(() => p.Stage == "Won", 2);
        Assert.Equal(FindObjectGame.EndingSeconds, (p.Host.Frame - landed) * HeadlessHost.FrameSeconds, 0.05);
        // Plays on past the win until the teacup has come down, so that its landing happens before
        // completions are counted.
        p.WaitUntil(() => Target(p, "Teacup").IsClickable, 2);
        Assert.False(Target(p, "Knitting").IsDone);
        AssertOneCompletion(p);
    }

    [Fact]
    public void Every_right_object_let_go_over_the_inside_of_the_box_as_drawn_falls_in()
    {
        using var p = new MiniGamePlayer("FindObjectGame").Begin();

        // Where a player aims: the middle of the box's open top as drawn, not the demo's point in the air.
        var inside = p.ScreenOf(p.Node("Kit Box").Transform.Position + new Vector3(0, 0.24f, 0));
        foreach (var name in Correct)
        {
            DragDemoReader.Drag(p, ScreenOfObject(p, name), inside);
            p.WaitUntil(() => Target(p, name).IsDone, 2);
            Assert.True(Target(p, name).IsDone, $"{name} let go over the box did not land in it");
        }

        AssertOneCompletion(p);
    }

    [Fact]
    public void The_right_objects_let_go_one_after_another_on_the_middle_of_the_drawn_box_all_count()
    {
        using var p = new MiniGamePlayer("FindObjectGame").Begin();

        // The middle of the crate's whole outline on screen (its front face included), halfway from
        // the bottom of the front wall to the top of the back wall: where a first-time player lets
        // go, every object on the same spot, so the later ones come to rest on the earlier ones.
        var box = p.Node("Kit Box");
        // Looks only below the box, so a node of the same name elsewhere is not picked up; First
        // throws if the wall is missing.
        SceneNode Wall(string name) => box.SelfAndDescendants().First(n => n.Name == name);
        var front = Wall("Front");
        var back = Wall("Back");
        var frontSize = front.GetComponent<CollisionBox>()!.Size;
        var backSize = back.GetComponent<CollisionBox>()!.Size;
        // Half the height down and half the depth towards negative Z from the wall's centre gives
        // its outer lower edge; the back wall uses the opposite signs. The sizes are added along
        // world axes, which holds only while the crate is neither turned nor scaled.
        var frontBottom = p.ScreenOf(front.Transform.Position - new Vector3(0, frontSize.Y / 2, frontSize.Z / 2));
        var backTop = p.ScreenOf(back.Transform.Position + new Vector3(0, backSize.Y / 2, backSize.Z / 2));
        var middle = (frontBottom + backTop) / 2;

        foreach (var name in Correct)
        {
            DragDemoReader.Drag(p, ScreenOfObject(p, name), middle);
            // Waits a fixed time instead of waiting for IsDone, so all three objects are dropped
            // on the same spot before any is checked.
            p.Wait(1.5);
        }

        foreach (var name in Correct)
        {
            Assert.True(Target(p, name).IsDone, $"{name} let go over the middle of the box did not count as packed");
        }

        AssertOneCompletion(p);
    }

    [Theory]
    [InlineData("Teacup", true)]
    [InlineData("Knitting", false)]
    public void A_wrong_object_in_the_box_jumps_back_just_as_one_dropped_on_the_floor(string name, bool intoTheBox)
    {
        using var p = new MiniGamePlayer("FindObjectGame").Begin();
        // Where the object lay at the start, which all later positions are measured against.
        var lay = p.Node(name).Transform.Position;

        DragDemoReader.Drag(p, ScreenOfObject(p, name), intoTheBox ? OverTheBox(p) : OffTheTable(p));
        // Losing its clickable state marks the moment the object is judged and the jump begins;
        // getting it back marks the jump's end.
        p.WaitUntil(() => !Target(p, name).IsClickable, 2);
        var judged = p.Host.Frame;
        p.WaitUntil(() => Target(p, name).IsClickable, 2);

        Assert.Equal(FindObjectGameTarget.JumpSeconds, (p.Host.Frame - judged) * HeadlessHost.FrameSeconds, 0.05);
        Assert.True(Vector3.Distance(lay + new Vector3(0, FindObjectGameTarget.StartLift, 0), p.Node(name).Transform.Position) < 0.02f);

        // It falls back from rest, not with the speed of its fall before the jump.
        p.Host.Step(3);
        // After three frames a fall from rest has covered almost nothing, so the object must still
        // be more than 0.08 above its place. Speed kept from the first fall would have carried it
        // lower.
        Assert.True(p.Node(name).Transform.Position.Y > lay.Y + 0.08f, $"it dropped to {p.Node(name).Transform.Position.Y} at once");
        p.Wait(0.5);
        Assert.True(Vector3.Distance(lay, p.Node(name).Transform.Position) < 0.01f, "it falls back onto the table where it lay");
        Assert.False(Target(p, name).IsDone);

        // It can be picked up again.
        DragDemoReader.Drag(p, ScreenOfObject(p, name), OffTheTable(p), 5);
        // Being judged a second time proves that the object was really picked up and dropped
        // again.
        p.WaitUntil(() => !Target(p, name).IsClickable, 2);
        Assert.Null(p.LevelWon);
    }

    [Fact]
    public void An_object_picked_up_again_while_it_falls_into_the_box_completes_the_game_once()
    {
        using var p = new MiniGamePlayer("FindObjectGame").Begin();
        DropInBox(p, "Flashlight");
        DropInBox(p, "EMF Meter");
        p.WaitUntil(() => Target(p, "EMF Meter").IsDone, 2);

        DropInBox(p, "Salt");
        // Read straight after the drop, while the salt is still falling, so the second drag grabs
        // it where it is now and not where it lay.
        var salt = p.Node("Salt").Transform.Position;
        DragDemoReader.Drag(p, p.ScreenOf(salt + new Vector3(0, 0.04f, 0)), OverTheBox(p), 5);

        AssertOneCompletion(p);
        Assert.True(Target(p, "Salt").IsDone);
    }

    [Fact]
    public void With_no_correct_object_the_first_judged_one_completes_the_game_and_the_hand_stays_hidden()
    {
        using var p = new MiniGamePlayer("FindObjectGame");
        foreach (var name in Correct)
        {
            // Cleared before Begin, so the game starts with nothing right to pack and the demo has
            // no object to show.
            Target(p, name).IsCorrect = false;
        }

        p.Begin();
        Assert.False(p.Shows(DragDemoReader.Hand));

        DropInBox(p, "Teacup");
        // Two wrong objects are dropped, so the second is judged after the first has already ended
        // the game and must not complete it again.
        DropInBox(p, "Knitting");
        p.WaitUntil(() => Target(p, "Teacup").IsClickable, 2);
        Assert.False(p.Shows("Pack Canvas"));
        AssertOneCompletion(p);
    }

    [Fact]
    public void Letting_go_restarts_the_demo_on_the_next_object_never_on_the_one_let_go()
    {
        using var p = new MiniGamePlayer("FindObjectGame").Begin();
        // Both points belong to the flashlight, but one is raised by 0.04, so the tolerance is 30
        // px here against 2 px where equal points are compared.
        Assert.Equal(ScreenOfObject(p, "Flashlight") - new Vector2(0, 0), DragDemoReader.Watch(p).From, new Vector2Near(30));

        p.Press(ScreenOfObject(p, "Flashlight"));
        Assert.False(p.Shows(DragDemoReader.Hand));
        // Let go away from the box, so the flashlight is not packed. It is still a right object to
        // show, yet the demo must move on to the EMF meter.
        p.DragTo(ScreenOfObject(p, "Teacup") + new Vector2(0, 150), 10);
        p.Release();

        var (from, to) = DragDemoReader.Watch(p);
        Assert.Equal(p.ScreenOf(p.Node("EMF Meter").Transform.Position), from, new Vector2Near(2));
        Assert.Equal(OverTheBox(p), to, new Vector2Near(2));
    }

    /// <summary>
    /// A tap on an object lifts it and lets it fall a little further on; a second tap beside it, while
    /// it still falls, makes the demo take it. The hand then shows the way from where it has come to
    /// rest, not from where it hung in the air.
    /// </summary>
    [Fact]
    public void After_a_tap_nudges_an_object_the_hand_shows_it_where_it_lies_now()
    {
        using var p = new MiniGamePlayer("FindObjectGame").Begin();
        var flashlight = p.Node("Flashlight").Transform;
        var before = flashlight.Position;

        p.Tap(ScreenOfObject(p, "Flashlight"));
        p.Tap(OffTheTable(p));
        p.Wait(1.0);
        // Guards the test itself: if the tap had not moved the flashlight, the old and new places
        // would agree and the check of the hand would prove nothing.
        Assert.True(Vector3.Distance(before, flashlight.Position) > 0.05f, "the tap moved it");

        var (from, to) = DragDemoReader.Watch(p);
        Assert.Equal(p.ScreenOf(flashlight.Position), from, new Vector2Near(2));
        Assert.Equal(OverTheBox(p), to, new Vector2Near(2));
    }

    // ---------------------------------------------------------------- tripod

    private static Vector2 ScreenOfPart(MiniGamePlayer p, string name) => p.ScreenOf(p.Node(name).Transform.Position);

    [Fact]
    public void A_part_snaps_onto_its_own_mark_mid_drag_and_stays_there_when_let_go()
    {
        using var p = new MiniGamePlayer("SetTripodGame").Begin();
        var legs = p.Node("Legs");
        var pulses = p.Haptics.Total;

        // Round the legs' own mark, onto the head's.
        p.Press(ScreenOfPart(p, "Legs"));
        // The way round matters: crossing the legs' own mark would snap them early and leave the
        // head's mark untested.
        p.DragTo(ScreenOfPart(p, "Head") + new Vector2(0, 300), 10);
        p.DragTo(ScreenOfPart(p, "Head Mark") + new Vector2(300, 0), 10);
        p.DragTo(ScreenOfPart(p, "Head Mark"), 10);
        Assert.False(p.Find<SetTripodGame>("Set The Tripod").TripodObjects[0].isDone);
        Assert.True(p.Shows("Head Mark"), "another part's mark does not take the legs");
        Assert.True(legs.Transform.Position.Y >= SetTripodGame.LowestDragHeight - 1e-4f);

        p.DragTo(ScreenOfPart(p, "Legs Mark"), 15);
        Assert.False(p.Shows("Legs Mark"));
        // Exact equality, as a snapped part takes over the placed node's position and is not
        // merely brought close to it.
        Assert.Equal(p.Node("Legs Placed").Transform.Position, legs.Transform.Position);
        Assert.Equal(pulses + 1, p.Haptics.Total);
        // The finger is still down after the snap, so this shows that neither further dragging nor
        // letting go moves a placed part.
        p.DragTo(ScreenOfPart(p, "Head"), 10);
        p.Release();
        Assert.Equal(p.Node("Legs Placed").Transform.Position, legs.Transform.Position);

        // A placed part cannot be picked up again: its collider stays off.
        DragDemoReader.Drag(p, ScreenOfPart(p, "Legs"), ScreenOfPart(p, "Head Mark"));
        Assert.Equal(p.Node("Legs Placed").Transform.Position, legs.Transform.Position);
    }

    [Fact]
    public void A_part_let_go_before_its_mark_goes_back_at_once_lifted_no_lower_than_half_a_metre_while_held()
    {
        using var p = new MiniGamePlayer("SetTripodGame").Begin();
        var head = p.Node("Head").Transform;
        var start = head.Position;
        var startEuler = head.EulerAngles;
        // The head has to start below the lowest drag height, or the lift checked next would not
        // show.
        Assert.True(start.Y < SetTripodGame.LowestDragHeight);

        p.Press(ScreenOfPart(p, "Head"));
        p.DragTo(ScreenOfPart(p, "Head") + new Vector2(60, -80), 5);
        Assert.Equal(SetTripodGame.LowestDragHeight, head.Position.Y, 4);
        p.Release();

        // Checked with no wait after the release: the part returns at once, in place and in
        // rotation, with no flight back.
        Assert.Equal(start, head.Position);
        Assert.Equal(startEuler, head.EulerAngles);
        Assert.True(p.Shows("Head Mark"));
        Assert.True(p.Shows(DragDemoReader.Hand));
    }

    [Fact]
    public void The_last_part_placed_completes_the_game_a_second_later_and_the_parts_go_away()
    {
        using var p = new MiniGamePlayer("SetTripodGame").Begin();
        foreach (var (part, mark) in new[] { ("Legs", "Legs Mark"), ("Head", "Head Mark") })
        {
            DragDemoReader.Drag(p, ScreenOfPart(p, part), ScreenOfPart(p, mark));
        }

        Assert.Null(p.LevelWon);
        DragDemoReader.Drag(p, ScreenOfPart(p, "Camera"), ScreenOfPart(p, "Camera Mark"));
        // The canvas goes as soon as the last part is placed, while the parts stay visible until
        // the win about a second later.
        Assert.False(p.Shows("Tripod Canvas"));
        Assert.True(p.Shows("Camera"));
        p.WaitUntil(() => p.Stage == "Won", 1.1);
        Assert.False(p.Shows("Camera"));
        Assert.False(p.Shows("Tripod Camera"));
        AssertOneCompletion(p);
    }

    /// <summary>
    /// Treats points as equal when they lie within the tolerance in pixels, the limit included.
    /// With a tolerance of 2, (0, 0) and (1, 1) match, being about 1.41 apart.
    /// </summary>
    private sealed class Vector2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Constant, because points that count as equal must share a hash code and nearness cannot
        /// be turned into differing ones without breaking that.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
