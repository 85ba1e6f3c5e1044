/*
 * Calls the chat verbs of MessagePhone on phones made from the kit's templates, then reads the
 * resulting bubbles, ticks and contact header back from the scene, mostly through ChatReader.
 * Phone creates a new phone on each call, while the chat history is the static
 * MessagePhone.messages, so it outlives a phone and a scene reload. Tests therefore call
 * ClearMessages before they send anything, and make a second phone to see LoadOldMessages rebuild
 * the chat. Slides and bounces advance only when the world is stepped, so each test steps past an
 * animation before it reads final positions.
 */
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Props;

/// <summary>
/// The chat phones of the kit in the gameplay scene, driven by their verbs as level steps drive
/// them, and read as a player reads the screen.
/// </summary>
public sealed class ChatPhoneTests : IDisposable
{
    /// <summary>
    /// Distance the chat moves for one text or emoji bubble. The expected positions are multiples
    /// of it, except in the three-texts-and-a-heart test, which uses literal numbers and so pins
    /// the step itself at 0.05.
    /// </summary>
    private const float Step = MessagePhone.TextStep;
    private readonly GameTestWorld _world = new(startServices: false);

    public ChatPhoneTests()
    {
        _world.LoadGameScene();
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Bubbles_rise_up_the_screen_in_order_and_messages_sent_in_one_step_never_land_on_one_another()
    {
        var (node, phone) = Phone("LanaPhone");
        phone.ClearMessages();
        // Reference height for the chat: the newest bubble rests one step below it in local Y, and
        // each older one lies a further step down.
        var start = ChatReader.StartY(node);

        // One level step with three calls: the bubbles are made in the same frame.
        phone.ReceiveMessage("e1_l1_intro");
        phone.SendMessage("e1_l1_locked");
        phone.ReceiveHearthEmoji();
        // Longer than the 0.2 s slide, so the positions read next are final.
        _world.StepSeconds(0.3);

        var bubbles = ChatReader.Bubbles(node);
        Assert.Equal([true, false, true], bubbles.Select(b => b.Received));
        // With a step of 0.05 the offsets are -0.15, -0.10 and -0.05, oldest first.
        Assert.Equal([start - (3 * Step), start - (2 * Step), start - Step], bubbles.Select(b => b.Y), new Near(1e-4f));
        // Local and world Y run in opposite directions here: the oldest bubble has the lowest
        // local Y but the highest place on the screen.
        Assert.True(bubbles[0].World.Y > bubbles[1].World.Y && bubbles[1].World.Y > bubbles[2].World.Y, "older bubbles are higher on the screen");
        Assert.StartsWith("Someone left the porch lamp", bubbles[0].Words, StringComparison.Ordinal);
        Assert.Equal(("", "Heart"), (bubbles[2].Words, bubbles[2].Emoji));

        // A new bubble takes 0.2 s to slide in, or lands at once while the player skips.
        phone.SendMessage("e1_l1_open");
        _world.Step();
        // A bubble slides in from a larger local Y, so one frame after sending it has not yet come
        // down to its resting place.
        Assert.True(ChatReader.Bubbles(node)[^1].Y > start - Step + 1e-3f, "still sliding");
        _world.StepSeconds(0.25);
        GameStateController.Instance!.SetState(GameState.skip);
        // No step follows, so the new bubble and the four above it must be in place as soon as the
        // call returns.
        phone.ReceiveTombstoneEmoji();
        Assert.Equal(start - Step, ChatReader.Bubbles(node)[^1].Y, 4);
        Assert.Equal(start - (5 * Step), ChatReader.Bubbles(node)[0].Y, 4);
    }

    /// <summary>However long the chat, the bubbles that show lie wholly under the contact bar, on the phone's screen; older ones are hidden.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bubbles_show_only_on_the_screen_under_the_contact_bar(bool skipping)
    {
        var (node, phone) = Phone("ChatPhone");
        phone.ClearMessages();
        if (skipping)
        {
            GameStateController.Instance!.SetState(GameState.skip);
        }

        // Five rounds of three messages give the 15 bubbles counted below; the photo makes some of
        // them taller than a text bubble.
        for (var i = 0; i < 5; i++)
        {
            phone.ReceiveMessage("e1_l1_intro");
            phone.SendMessage("e1_l1_locked");
            phone.SendPhoto(phone.hearthEmoji!);
            _world.StepSeconds(0.3);
        }

        var bar = node.FindChild("Chat/Header/Bar")!.GetComponent<SpriteVisual>()!;
        // Lower edge in world units: the centre minus half the height. The absolute value keeps
        // the height positive even if a parent's scale is negative.
        var barBottom = node.FindChild("Chat/Header/Bar")!.Transform.Position.Y - (MathF.Abs(bar.Transform.LossyScale.Y) * 0.5f);
        var screen = node.FindChild("Screen")!.Transform;
        var screenTop = screen.Position.Y + (MathF.Abs(screen.LossyScale.Y) * 0.5f);
        // A child of Chat counts as a bubble when it has a Back node, which leaves out the header;
        // inactive bubbles are dropped because only the shown ones must fit.
        var shown = node.FindChild("Chat")!.Transform.Children.Select(c => c.Node).Where(n => n.FindChild("Back") is not null && n.ActiveInHierarchy).ToList();
        Assert.NotEmpty(shown);
        Assert.True(shown.Count < 15, "the oldest bubbles are hidden");
        foreach (var bubble in shown)
        {
            var back = bubble.FindChild("Back")!.Transform;
            var top = back.Position.Y + (MathF.Abs(back.LossyScale.Y) * 0.5f);
            Assert.True(top <= barBottom + 1e-4f && top <= screenTop, $"a shown bubble reaches {top:0.0000}, over the contact bar at {barBottom:0.0000}");
        }

        // Hiding must not delete: ChatReader still has to find all 15.
        Assert.True(ChatReader.Bubbles(node).Count == 15, "every bubble is kept, hidden or shown");
    }

    [Fact]
    public void A_phone_in_the_reloaded_scene_rebuilds_the_chat_received_then_sent_in_turn_with_its_emoji_and_photo()
    {
        var (_, first) = Phone("AmberPhone");
        first.ClearMessages();
        first.ReceiveMessage("e1_l2_intro");
        first.SendMessage("e1_l2_ghost");
        first.ReceiveHearthEmoji();
        first.SendPhoto(Resources.Load<Sprite>("Sprites/Phone/PhotoCat")!);
        first.ReceiveTombstoneEmoji();

        // Reloading replaces the scene with its phones, so the next phone has only the static
        // history to rebuild from.
        _world.LoadGameScene();
        _world.Step();
        var (node, phone) = Phone("AmberPhone");
        var start = ChatReader.StartY(node);
        phone.LoadOldMessages();

        var bubbles = ChatReader.Bubbles(node);
        Assert.Equal(5, bubbles.Count);
        Assert.Equal([true, false, true], bubbles.Take(3).Select(b => b.Received));
        Assert.Equal([null, null, "Heart", "PhotoCat", "Tombstone"], bubbles.Select(b => b.Emoji ?? b.Photo));
        // A photo is stored in the history as a marker text, which must become a picture and never
        // show as words.
        Assert.DoesNotContain(bubbles, b => b.Words == MessagePhone.PhotoEntry);
        Assert.StartsWith("The cellar stairs", bubbles[0].Words, StringComparison.Ordinal);

        // Each text or emoji takes a step and a photo a step and a half, as when they came in.
        var photo = MessagePhone.PhotoStep;
        // The photo at index 3 is left out of this check. The heart before it lies above the photo
        // and the tombstone, so its offset is two text steps and one photo step: 0.10 + 0.075 =
        // 0.175.
        Assert.Equal([start - (4 * Step) - photo, start - (3 * Step) - photo, start - (2 * Step) - photo, start - Step], bubbles.Take(3).Select(b => b.Y).Append(bubbles[4].Y), new Near(1e-4f));

        // Rebuilding again, or removing entries, on a phone that shows bubbles does nothing.
        phone.LoadOldMessages();
        phone.RemoveLastMessageByCount(2);
        Assert.Equal(5, ChatReader.Bubbles(node).Count);
        // The history must stay whole as well; removing entries while their bubbles show would
        // make the two disagree.
        Assert.Equal(5, MessagePhone.messages!.Count);
    }

    [Fact]
    public void The_story_in_history_alone_three_texts_and_a_heart_rebuild_at_the_steps_the_chat_expects()
    {
        var (_, first) = Phone("ChatPhone");
        first.ClearMessages();
        first.ReceiveMessage("a");
        first.SendMessage("b");
        first.ReceiveHearthEmoji();

        // A second phone of the same kit, with no reload between: it shows no bubbles of its own
        // yet, so it rebuilds from what the first one left.
        var (node, phone) = Phone("ChatPhone");
        var start = ChatReader.StartY(node);
        phone.LoadOldMessages();

        Assert.Equal([start - 0.15f, start - 0.10f, start - 0.05f], ChatReader.Bubbles(node).Select(b => b.Y), new Near(1e-4f));
    }

    /// <summary>A reload drops the entries of the attempt being repeated, then rebuilds the rest.</summary>
    [Theory]
    [InlineData(3, 2, 1)]
    [InlineData(3, 3, 0)]
    [InlineData(1, 2, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(3, -1, 3)]
    public void Removing_the_last_entries_before_a_rebuild_drops_them_only_when_the_history_holds_them(int entries, int remove, int left)
    {
        var (_, first) = Phone("ChatPhone");
        first.ClearMessages();
        for (var i = 0; i < entries; i++)
        {
            first.ReceiveMessage("line " + i);
        }

        var (node, phone) = Phone("ChatPhone");
        // Has to come before LoadOldMessages, since removal does nothing once the phone shows
        // bubbles.
        phone.RemoveLastMessageByCount(remove);
        phone.LoadOldMessages();

        Assert.Equal(Enumerable.Range(0, left).Select(i => "line " + i), ChatReader.Bubbles(node).Select(b => b.Words));
    }

    [Fact]
    public void Read_ticks_turn_blue_with_one_bounce_on_the_sent_bubbles_only()
    {
        var (node, phone) = Phone("LanaPhone");
        phone.ClearMessages();
        phone.SendMessage("are you awake?");
        phone.ReceiveMessage("...");
        phone.SendMessage("lana??");
        _world.StepSeconds(0.3);
        Assert.Equal([null, null, null], ChatReader.Bubbles(node).Select(b => b.Emoji));
        Assert.Equal(["TickGrey", null, "TickGrey"], ChatReader.Bubbles(node).Select(b => b.Tick));

        // Index 1 is the first bubble, after the header, and it is a sent one, so it carries a
        // tick.
        var tick = node.FindChild("Chat")!.Transform.Children[1].Node.FindChild("Tick")!.Transform;
        // Resting size, taken before the bounce starts; the samples are stored as a ratio to it,
        // so 1 means at rest.
        var size = tick.LocalScale.X;
        ((LanaMessagePhone)phone).SetBlueTickAll();
        var sizes = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            _world.Step();
            sizes.Add(tick.LocalScale.X / size);
        }

        Assert.Equal(["TickBlue", null, "TickBlue"], ChatReader.Bubbles(node).Select(b => b.Tick));
        Assert.Equal(LanaMessageBubble.ShrinkTo, sizes.Min(), 2);
        Assert.Equal(1f, sizes[^1], 4);

        // One dip: the size goes down to three quarters, then only up (past 1 and back, the spring).
        var lowest = sizes.IndexOf(sizes.Min());
        // Pairs each sample up to the lowest with the one after it: with the lowest at index 2 the
        // pairs are (0, 1) and (1, 2), and none may grow.
        Assert.True(sizes.Take(lowest + 1).Zip(sizes.Skip(1).Take(lowest)).All(p => p.Second <= p.First + 1e-5f), "shrinks first");
        Assert.True(sizes.Skip(lowest).Count(s => s > 1.0001f) > 0, "springs past its size");
        Assert.Equal(1, Dips(sizes));
    }

    [Fact]
    public void The_contact_becomes_Kim_with_her_picture_or_the_sheriff_keeping_the_picture()
    {
        var (node, phone) = Phone("LanaPhone");
        var author = node.FindChild("Chat/Header/Author/Text")!.GetComponent<Gloamery.Engine.Ui.UiText>()!;
        var avatar = node.FindChild("Chat/Header/Avatar")!.GetComponent<SpriteVisual>()!;
        Assert.Equal(("Lana", "AvatarLana"), (author.Text, ChatReader.Picture(avatar)));

        phone.SetKim();
        Assert.Equal(("Kim", "AvatarKim"), (author.Text, ChatReader.Picture(avatar)));
        // Only the name changes with this verb, so the picture is still the one SetKim put there.
        phone.SetSherif();
        Assert.Equal(("Sheriff", "AvatarKim"), (author.Text, ChatReader.Picture(avatar)));
    }

    /// <summary>
    /// Fractions are cut, never rounded up: 59.9 stays 00:59, and 61.5 is one minute and 1.5
    /// seconds, shown as 01:01.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(7.8f, "00:07")]
    [InlineData(59.9f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(61.5f, "01:01")]
    [InlineData(600.2f, "10:00")]
    public void The_recording_counter_shows_whole_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, UIRecordLanaPhone.FormatElapsed(seconds));

    // Local minima of a series below its resting size of 1.
    private static int Dips(List<float> s)
    {
        var dips = 0;
        for (var i = 1; i < s.Count - 1; i++)
        {
            // The fall into the point must be real, but the next sample may be level, so a flat
            // bottom counts once: in 1, 0.8, 0.75, 0.75, 0.9 only the first 0.75 qualifies. Dips
            // that stay at 0.99 or above are ignored, which keeps the spring's small settling
            // swings out of the count.
            if (s[i] < 0.99f && s[i] < s[i - 1] - 1e-5f && s[i] <= s[i + 1] + 1e-5f)
            {
                dips++;
            }
        }

        return dips;
    }

    /// <summary>
    /// Steps one frame before returning, so the new phone has been through a frame when a test
    /// first uses it.
    /// </summary>
    private (SceneNode Node, MessagePhone Phone) Phone(string kit)
    {
        var root = Resources.Load<Template>("Kit/Props/Phones/" + kit)!.InstantiateRoot();
        _world.Step();
        return (root, root.GetComponent<MessagePhone>()!);
    }

    /// <summary>
    /// Compares positions within a tolerance, so float rounding in the summed steps does not fail a
    /// test.
    /// </summary>
    private sealed class Near(float within) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= within;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
