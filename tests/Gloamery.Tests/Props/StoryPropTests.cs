/*
 * Checks the story props by calling the methods that level steps call, stepping the host's clock
 * and reading transforms, texts and alphas. Small builders make each prop from bare scene nodes,
 * with only the references its tests need. Timed checks sample partway and again just past the
 * expected end, and the skipping cases expect the same end state at once or after a single frame.
 * The last test plays two whole levels instead, to show that their own steps reach these props.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Tests.MiniGames;
using Gloamery.Tests.Presentation;
using Xunit;

namespace Gloamery.Tests.Props;

/// <summary>
/// The story props as level steps use them: the door, the two-page book, the sliding bookshelf, the
/// talking board's pointer and the ghost's form; each in normal play and while the player skips.
/// </summary>
public sealed class StoryPropTests : IDisposable
{
    private readonly PresentationWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Angles read back from 0 up to 360, so a door turned by -100 degrees reads 260 and one turned
    /// by -200 reads 160.
    /// </summary>
    private static float Yaw(Component c) => c.Transform.EulerAngles.Y;

    /// <summary>
    /// Compares by distance, as a moved pointer may end a rounding error away from its target.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, found {actual}");

    private Door MakeDoor() => new SceneNode("Door").AddComponent<Door>();

    // ---------------------------------------------------------------- the door

    [Fact]
    public void Opening_twice_turns_the_door_twice_as_far_and_closing_shuts_it_whatever_the_angle()
    {
        var door = MakeDoor();
        door.Open();
        // Half a second in, the door must have left 360 without reaching 260; at 1.1 s the turn is
        // over.
        _w.Host.StepSeconds(0.5);
        Assert.InRange(Yaw(door), 260.5f, 359.5f);
        _w.Host.StepSeconds(0.6);
        Assert.Equal(260f, Yaw(door), 2);

        // Opening adds another turn to the present angle, 260 - 100 = 160, while closing goes to 0
        // and not merely one turn back.
        door.Open();
        _w.Host.StepSeconds(1.1);
        Assert.Equal(160f, Yaw(door), 2);

        door.CloseDirectly();
        Assert.Equal(0f, Yaw(door), 2);
    }

    [Fact]
    public void A_door_shut_while_it_is_still_opening_stays_shut()
    {
        var door = MakeDoor();
        // The long duration keeps the door turning when it is shut at 0.5 s. The two seconds that
        // follow run past the point where the opening would have ended, so a turn left running
        // would show up as an angle other than 0.
        door.SetDuration(2f);
        door.Open();
        _w.Host.StepSeconds(0.5);
        door.CloseDirectly();
        _w.Host.StepSeconds(2);
        Assert.Equal(0f, Yaw(door), 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Open_takes_its_duration_in_play_and_no_time_while_skipping_and_open_directly_never_waits(bool skipping)
    {
        var door = MakeDoor();
        door.SetOpenedRotationValue(-90f);
        if (skipping)
        {
            _w.Skip();
        }

        door.Open();
        _w.Host.Step();
        // One frame separates the two cases: the door is already at 270 when skipping, and must
        // not be there yet in normal play.
        Assert.Equal(skipping, MathF.Abs(Yaw(door) - 270f) < 0.01f);
        _w.Host.StepSeconds(1);
        Assert.Equal(270f, Yaw(door), 2);

        // No step follows this call, so the second turn of -90, from 270 to 180, has to be applied
        // within the call itself.
        door.OpenDirectly();
        Assert.Equal(180f, Yaw(door), 2);
    }

    // ---------------------------------------------------------------- the book

    private (Book Book, UiText Left, UiText Right) MakeBook()
    {
        var node = new SceneNode("Book");
        var left = new SceneNode("Left", node).AddComponent<UiText>();
        var right = new SceneNode("Right", node).AddComponent<UiText>();
        var book = node.AddComponent<Book>();
        book.leftPageLabel = left;
        book.rightPageLabel = right;
        // The labels are assigned after the component is added, so this frame runs with both in
        // place; the tests rely on both pages being blank after it.
        _w.Host.Step();
        return (book, left, right);
    }

    [Fact]
    public void Texts_alternate_between_the_pages_and_only_the_newest_stays()
    {
        var (book, left, right) = MakeBook();
        Assert.Equal(0f, left.Alpha);
        Assert.Equal(0f, right.Alpha);

        book.SetText("first");
        Assert.Equal("first", left.Text);
        _w.Host.StepSeconds(1.05);
        Assert.Equal(1f, left.Alpha, 3);

        book.SetText("second");
        // At 0.55 s the old page is fully gone while the new one is still fading in, so the two
        // fades differ in length. Another half second completes the new page.
        _w.Host.StepSeconds(0.55);
        Assert.Equal(0f, left.Alpha, 3);
        Assert.Equal("second", right.Text);
        Assert.InRange(right.Alpha, 0.3f, 0.99f);
        _w.Host.StepSeconds(0.5);

        book.SetText("third");
        _w.Host.StepSeconds(1.05);
        Assert.Equal("third", left.Text);
        Assert.Equal(1f, left.Alpha, 3);
        Assert.Equal(0f, right.Alpha, 3);
        // The book's own record of the old page is emptied too, not just faded out of sight.
        Assert.Equal(("third", ""), (book.leftText, book.rightText));

        book.CleanSlate();
        Assert.Equal(0f, left.Alpha);
        // The third text went to the left page, so the next would normally go right. Landing on
        // the left shows that the clean slate also resets whose turn it is.
        book.SetText("again");
        Assert.Equal("again", left.Text);
    }

    [Fact]
    public void While_skipping_the_new_text_shows_at_once_and_the_old_one_vanishes_at_once()
    {
        var (book, left, right) = MakeBook();
        book.SetText("first");
        _w.Host.StepSeconds(1.05);

        _w.Skip();
        // Nothing is stepped before the checks, so both alphas must change inside the call.
        book.SetText("second");
        Assert.Equal(0f, left.Alpha);
        Assert.Equal(1f, right.Alpha);
        Assert.Equal("second", right.Text);
    }

    // ---------------------------------------------------------------- the bookshelf

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bookshelf_slides_with_a_swing_that_settles_on_its_target_or_jumps_there_while_skipping(bool skipping)
    {
        var shelf = new SceneNode("Shelf").AddComponent<Bookshelf>();
        var target = _w.Marker("Aside", new Vector3(-1.5f, 0, 0.4f), new Vector3(0, 90, 0));
        shelf.bookshelfTarget = target.Transform;
        if (skipping)
        {
            _w.Skip();
        }

        shelf.MoveBookshelf();
        if (!skipping)
        {
            // At 0.3 s the shelf is tilted 8 degrees about Z and still on its way; by 0.85 s the
            // tilt must be gone and the target reached.
            _w.Host.StepSeconds(0.3);
            Assert.Equal(8f, shelf.Transform.EulerAngles.Z, 1);
            Assert.NotEqual(target.Transform.Position, shelf.Transform.Position);
            _w.Host.StepSeconds(0.55);
        }

        Assert.Equal(target.Transform.Position, shelf.Transform.Position);
        // The rotations are compared by the angle between them, because different numbers can
        // describe the same rotation.
        Assert.True(EulerAngles.Angle(target.Transform.Rotation, shelf.Transform.Rotation) < 0.01f);
    }

    // ---------------------------------------------------------------- the talking board

    private OijaBoard MakeBoard()
    {
        var board = new SceneNode("Board").AddComponent<OijaBoard>();
        board.indicator = _w.Marker("Planchette", Vector3.Zero).Transform;
        board.yesTarget = _w.Marker("Yes", new Vector3(-1, 0, 0)).Transform;
        board.threeTarget = _w.Marker("3", new Vector3(0.3f, 0, -0.5f)).Transform;
        board.fourTarget = _w.Marker("4", new Vector3(0.4f, 0, -0.5f)).Transform;
        return board;
    }

    [Fact]
    public void The_pointer_says_yes_in_a_second_and_spells_three_then_four()
    {
        var board = MakeBoard();
        board.Yes();
        _w.Host.StepSeconds(1.02);
        AssertNear(board.yesTarget!.Position, board.indicator!.Position);

        board.BreastSize();
        // The pointer is on three by 0.77 s, still there at 1.22 s because of the pause, and on
        // four by 2.02 s.
        _w.Host.StepSeconds(0.77);
        AssertNear(board.threeTarget!.Position, board.indicator.Position);
        _w.Host.StepSeconds(0.45);
        AssertNear(board.threeTarget.Position, board.indicator.Position);
        _w.Host.StepSeconds(0.8);
        AssertNear(board.fourTarget!.Position, board.indicator.Position);
    }

    [Fact]
    public void While_skipping_the_pointer_jumps_but_still_pauses_half_a_second_between_three_and_four()
    {
        var board = MakeBoard();
        _w.Skip();
        board.Yes();
        _w.Host.Step();
        AssertNear(board.yesTarget!.Position, board.indicator!.Position);

        board.BreastSize();
        _w.Host.Step();
        AssertNear(board.threeTarget!.Position, board.indicator.Position);
        // Skipping removes the travel time but not the pause: the pointer is still on three after
        // 0.4 s and on four after 0.55 s.
        _w.Host.StepSeconds(0.4);
        AssertNear(board.threeTarget.Position, board.indicator.Position);
        _w.Host.StepSeconds(0.15);
        AssertNear(board.fourTarget!.Position, board.indicator.Position);
    }

    // ---------------------------------------------------------------- the ghost

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(-1, false, false)]
    public void The_ghost_shows_the_body_of_the_saved_type_and_sets_it_for_later_scenes(int type, bool exTeacher, bool zorvanne)
    {
        // The type must be saved before the ghost's first frame, which picks the body from it. A
        // value other than 0 or 1 shows neither body.
        DataManager.GhostType = type;
        var node = new SceneNode("Ghost");
        var teacher = new SceneNode("Ex-Teacher", node);
        var tillowby = new SceneNode("Zorvanne", node);
        var ghost = node.AddComponent<Ghost>();
        ghost.exTeacher = teacher;
        ghost.zorvanneTillowby = tillowby;
        _w.Host.Step();
        Assert.Equal((exTeacher, zorvanne), (teacher.ActiveSelf, tillowby.ActiveSelf));

        // Picks a valid type that differs from the saved one: 0 and -1 give 1, while 1 and 2 give
        // 0. Exactly one body must then show, even if neither did before.
        ghost.SetGhostType(1 - Math.Clamp(type, 0, 1));
        Assert.Equal(1 - Math.Clamp(type, 0, 1), DataManager.GhostType);
        Assert.NotEqual(teacher.ActiveSelf, tillowby.ActiveSelf);
    }

    // ---------------------------------------------------------------- in the levels

    [Fact]
    public void The_levels_steps_drive_the_props_after_their_games()
    {
        // Each player is disposed before the next begins, so the two levels never run together.
        using (var p = new MiniGamePlayer("OijaBoardGame").Begin())
        {
            MiniGameBots.All["OijaBoardGame"].Win(p);
            // The props move in the steps after the game is won, so they are read only once the
            // level has ended.
            Assert.True(p.WaitForLevelEnd());
            AssertNear(p.Node("Four Point").Transform.Position, p.Node("Planchette").Transform.Position);
        }

        using (var p = new MiniGamePlayer("LibraryGame").Begin())
        {
            MiniGameBots.All["LibraryGame"].Win(p);
            Assert.True(p.WaitForLevelEnd());
            AssertNear(p.Node("Side Shelf Aside").Transform.Position, p.Node("Side Shelf").Transform.Position);
            UiText Page(string side) => p.Node(side + " Page").FindChild("Words")!.GetComponent<UiText>()!;
            Assert.Equal("One face is scratched out.", Page("Right").Text);
            // Full alpha on the right and none on the left mark this line as the newest text, with
            // the page before it faded out.
            Assert.Equal(1f, Page("Right").Alpha, 3);
            Assert.Equal(0f, Page("Left").Alpha, 3);
        }
    }
}
