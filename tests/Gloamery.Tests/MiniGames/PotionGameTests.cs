/*
 * Plays the potion game headlessly: it drags ingredients from the table to the cauldron and checks
 * the hint hand, the pours and both endings. An ingredient counts only when its pour is over; then
 * a right one strikes its checklist row, and a wrong one shows the cross and loses the stage.
 * During a pour nothing else can be picked, so a test waits for one ingredient to count before it
 * drags the next. PotionReader finds the screen points and reads the checklist, and changes to the
 * ingredients are made before Begin.
 */
using System.Numerics;
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Tests.MiniGames;

/// <summary>The potion table on its gallery level: the hint's choice, picking and dropping, the pours' lengths and the two endings.</summary>
public sealed class PotionGameTests
{
    private static Vector2 Hand(MiniGamePlayer p) => p.ScreenOfUi("Hint Hand");

    /// <summary>
    /// Compares screen points in pixels, with the limit included, and reports both points on
    /// failure.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 2f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    /// <summary>Without the hint hand, the table says which is which: over every jar and bottle, its own name, and no two tags on one another.</summary>
    [Fact]
    public void Every_ingredient_carries_a_tag_with_its_name_above_it()
    {
        using var p = new MiniGamePlayer("MakePotionGame").Begin();
        var tags = new List<(string Name, Vector2 At)>();
        foreach (var ingredient in PotionReader.OnTable(p))
        {
            var label = p.Node(ingredient).FindChild("Label");
            Assert.True(label is { ActiveInHierarchy: true }, $"'{ingredient}' has no tag");
            Assert.Equal(ingredient, label!.GetComponentInChildren<Gloamery.Engine.Ui.UiText>()!.Text);
            var at = p.ScreenOf(label.Transform.Position);
            var item = PotionReader.ScreenOfIngredient(p, ingredient);
            // Screen Y grows upwards, so a larger Y is higher. The tag must also stay within 40 px
            // sideways to read as belonging to its own ingredient.
            Assert.True(at.Y > item.Y && MathF.Abs(at.X - item.X) < 40f, $"the tag of '{ingredient}' at {at} is not over it at {item}");
            tags.Add((ingredient, at));
        }

        // Skip(i + 1) pairs each tag only with those after it, so three tags give three pairs and
        // none is compared with itself.
        foreach (var (a, b) in tags.SelectMany((a, i) => tags.Skip(i + 1).Select(b => (a, b))))
        {
            // Enough distance along either axis is sufficient: tags side by side may share a
            // height, and stacked ones may share a column.
            Assert.True(MathF.Abs(a.At.X - b.At.X) > 100f || MathF.Abs(a.At.Y - b.At.Y) > 40f, $"the tags of '{a.Name}' and '{b.Name}' lie on one another");
        }
    }

    [Fact]
    public void The_hint_shows_the_next_correct_ingredient_on_the_table_skipping_wrong_and_poured_ones()
    {
        using var p = new MiniGamePlayer("MakePotionGame").Begin();

        // "Rust flakes" comes first on the table's list but is wrong.
        Assert.True(p.Shows("Hint Hand"));
        Near(p.ScreenOf(p.Node("Moonwater").Transform.Position), Hand(p));
        p.Wait(1.0);
        // The hand moves from the ingredient towards the cauldron, so after a second it must be
        // nearer to it than the ingredient is.
        Assert.True(Vector2.Distance(Hand(p), PotionReader.Cauldron(p)) < Vector2.Distance(p.ScreenOf(p.Node("Moonwater").Transform.Position), PotionReader.Cauldron(p)));

        p.Press(PotionReader.ScreenOfIngredient(p, "Moonwater"));
        Assert.False(p.Shows("Hint Hand"));
        p.DragTo(PotionReader.Cauldron(p), 20);
        p.Release();
        // The hand stays hidden during the pour, not only while the finger is down; it comes back
        // when the row is struck.
        Assert.False(p.Shows("Hint Hand"));
        p.WaitUntil(() => PotionReader.IsStruck(p, "Moonwater"), 3);
        Near(p.ScreenOf(p.Node("Star sugar").Transform.Position), Hand(p));
    }

    [Theory]
    [InlineData("Moonwater", 1.6)]
    [InlineData("Star sugar", 2.1)]
    [InlineData("Rust flakes", 1.6)]
    [InlineData("Ghost pepper", 2.1)]
    public void A_pour_runs_its_whole_length_before_it_counts_and_a_wrong_one_fails_then(string ingredient, double seconds)
    {
        using var p = new MiniGamePlayer("MakePotionGame").Begin();
        // Taken from the checklist, so the rows of test data need no flag for right or wrong.
        var wrong = !PotionReader.Checklist(p).Contains(ingredient);

        PotionReader.DragIntoCauldron(p, ingredient);
        // Steps back one frame from where the drag helper returned, so that the pour is timed from
        // the drop itself.
        var dropped = p.Host.Frame - 1;
        // The sign that a pour has counted differs by kind: the cross for a wrong ingredient, the
        // line through its row for a right one.
        bool Counted() => wrong ? p.Shows("Cross") : p.Node("Row " + ingredient).FindChild("Line")!.ActiveInHierarchy;
        p.WaitUntil(Counted, 4);

        Assert.Equal(seconds, (p.Host.Frame - dropped) * HeadlessHost.FrameSeconds, 0.05);
        // True for a wrong ingredient as well: isDone says that it has been poured, not that it
        // was right.
        Assert.True(p.Find<PotionItem>(ingredient).isDone);
        if (wrong)
        {
            Assert.True(p.Shows("Explosion"));
            // The explosion comes first and the loss follows within 1.6 s, so both states have to
            // be seen in this order.
            Assert.Equal("Play", p.Stage);
            p.WaitUntil(() => p.Stage == "Lost", 1.6);
            Assert.False(p.Shows("Potion Canvas"));
        }
        else
        {
            Assert.Null(p.LevelWon);
            Assert.True(p.Shows("Hint Hand"));
        }
    }

    /// <summary>A used ingredient leaves the table, whatever its kind: none stands on the shelf as if it were still to pour.</summary>
    [Theory]
    [InlineData("Moonwater")]
    [InlineData("Star sugar")]
    [InlineData("Toad oil")]
    [InlineData("Ghost pepper")]
    public void A_poured_ingredient_is_gone_from_the_table(string ingredient)
    {
        using var p = new MiniGamePlayer("MakePotionGame").Begin();
        var item = p.Find<PotionItem>(ingredient);
        var size = item.Transform.LossyScale.Length();

        PotionReader.DragIntoCauldron(p, ingredient);
        p.WaitUntil(() => item.isDone, 3);

        // A used ingredient is shrunk to nothing, so the test compares its world scale with the
        // one before the pour and accepts less than a thousandth of it.
        Assert.True(item.Transform.LossyScale.Length() < size * 1e-3f, $"{ingredient} is still drawn at {item.Transform.Position}, {item.Transform.LossyScale}");
    }

    [Fact]
    public void A_tipping_pour_shows_its_stream_only_while_it_pours_and_a_bottle_puts_its_cap_back_on()
    {
        using var p = new MiniGamePlayer("MakePotionGame").Begin();
        var pepper = p.Find<ChemicalPotionItem>("Ghost pepper");
        var closed = pepper.cap!.LocalPosition;
        // The two cap poses must differ, or the checks below could not tell an open bottle from a
        // closed one.
        Assert.NotEqual(closed, pepper.capOpened!.LocalPosition);

        PotionReader.DragIntoCauldron(p, "Ghost pepper");
        // Well inside the pepper's 2.1 s pour, with the cap off and the stream running.
        p.Wait(0.8);
        Assert.True(pepper.particle!.ActiveInHierarchy);
        Assert.True(Vector3.Distance(pepper.capOpened.LocalPosition, pepper.cap.LocalPosition) < 1e-3f, $"the cap is at {pepper.cap.LocalPosition} while it pours");
        p.WaitUntil(() => pepper.isDone, 3);
        Assert.False(pepper.particle.ActiveInHierarchy);
        Assert.True(Vector3.Distance(closed, pepper.cap.LocalPosition) < 1e-3f, $"the cap is at {pepper.cap.LocalPosition} after the pour");
    }

    [Theory]
    [InlineData("Star sugar", true)]
    [InlineData("Ghost pepper", false)]
    public void A_tipping_pour_pulses_and_tints_the_steam_after_its_kind(string ingredient, bool sugar)
    {
        using var p = new MiniGamePlayer("MakePotionGame").Begin();
        var steam = p.Find<MakePotionGame>("Potion").boilingGradientParticle!;
        // The last colour of the steam's ramp before the pour, or white when it has no ramp or an
        // empty one. The pepper must leave it as it was.
        var kept = steam.ColorOverLifetime is { Keys.Count: > 0 } ramp ? ramp.Keys[^1].Color : Rgba.White;

        PotionReader.DragIntoCauldron(p, ingredient);
        // Read after the drag, so a pulse from picking the ingredient up is not counted as part of
        // the pour.
        var pulses = p.Haptics.Total;
        // Stops short of the 2.1 s that both of these pours take, so that what is read belongs to
        // the pour and not to its end.
        p.Wait(1.7);

        // The sugar pulses all the while the bubbles follow the water; the bottle once as it starts to pour.
        var during = p.Haptics.Total - pulses;
        Assert.True(sugar ? during > 2 : during == 1, $"{during} pulses during the pour");
        Assert.Equal(sugar ? new Rgba(1f, 1f, 1f, 0f) : kept, steam.ColorOverLifetime!.Keys[^1].Color);
    }

    [Fact]
    public void Touches_on_an_empty_spot_on_a_poured_ingredient_or_during_a_pour_pick_nothing()
    {
        using var p = new MiniGamePlayer("MakePotionGame").Begin();
        // A bare spot on the table top, given as an offset from the table's node; it has to stay
        // clear of ingredients if the level is rearranged.
        var table = p.ScreenOf(p.Node("Table").Transform.Position + new Vector3(0.1f, 0.78f, 0.55f));
        var pulses = p.Haptics.Total;

        p.Press(table);
        p.DragTo(PotionReader.Cauldron(p), 10);
        p.Release();
        Assert.Equal(pulses, p.Haptics.Total);
        Assert.True(p.Shows("Hint Hand"));

        var toad = p.Node("Toad oil").Transform.Position;
        PotionReader.DragIntoCauldron(p, "Star sugar");
        // The sugar is still pouring at 0.3 s, so the toad oil is dragged in the middle of it and
        // must not leave its place.
        p.Wait(0.3);
        PotionReader.DragIntoCauldron(p, "Toad oil");
        Assert.True(Vector3.Distance(toad, p.Node("Toad oil").Transform.Position) < 1e-4f, "a touch during a pour picks nothing");
        p.WaitUntil(() => PotionReader.IsStruck(p, "Star sugar"), 3);

        var sugar = p.Node("Star sugar").Transform.Position;
        // Counted afresh, because the sugar's own pour has added pulses since the first reading.
        pulses = p.Haptics.Total;
        PotionReader.DragIntoCauldron(p, "Star sugar");
        Assert.True(Vector3.Distance(sugar, p.Node("Star sugar").Transform.Position) < 1e-4f, "a poured ingredient cannot be picked");
        Assert.Equal(pulses, p.Haptics.Total);
        Assert.DoesNotContain(p.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void An_ingredient_let_go_off_the_cauldron_flies_back_and_can_be_picked_only_once_it_is_back()
    {
        using var p = new MiniGamePlayer("MakePotionGame").Begin();
        var shelf = p.Node("Moonwater").Transform.Position;

        PotionReader.DragTo(p, "Moonwater", new Vector2(540, 600));
        Assert.NotEqual(shelf, p.Node("Moonwater").Transform.Position);
        // Tried at once, while the ingredient is still on its way back. Had this picked it up, it
        // would not be on the shelf 0.2 s later.
        PotionReader.DragIntoCauldron(p, "Moonwater");
        p.Wait(0.2);
        Assert.True(Vector3.Distance(shelf, p.Node("Moonwater").Transform.Position) < 1e-4f, "back on the shelf");
        Assert.False(p.Find<PotionItem>("Moonwater").isDone);

        PotionReader.DragIntoCauldron(p, "Moonwater");
        p.WaitUntil(() => PotionReader.IsStruck(p, "Moonwater"), 3);
    }

    [Fact]
    public void Only_the_correct_ingredients_are_needed_and_one_without_a_checklist_row_counts_like_the_others()
    {
        using var p = new MiniGamePlayer("MakePotionGame");
        // Removes the link to the checklist row before Begin, so the game has to count the toad
        // oil without a row to strike.
        p.Find<PotionItem>("Toad oil").UIPotionItem = null;
        p.Begin();

        foreach (var ingredient in new[] { "Toad oil", "Moonwater", "Star sugar" })
        {
            PotionReader.DragIntoCauldron(p, ingredient);
            // The game becomes active again once a pour is over. After the last right ingredient
            // the checklist goes away instead, so either sign ends the wait.
            p.WaitUntil(() => p.Find<MakePotionGame>("Potion").isActive || !p.Shows("Checklist"), 4);
        }

        // The row itself still exists in the scene, but nothing links to it any more, so its line
        // must stay hidden.
        Assert.False(p.Node("Row Toad oil").FindChild("Line")!.ActiveSelf);
        Assert.False(p.Find<PotionItem>("Rust flakes").isDone);
        Assert.True(p.WaitForLevelEnd());
        Assert.Equal("Won", p.Stage);
    }

    [Fact]
    public void The_picking_ray_passes_through_a_trigger_volume_to_the_ingredient_behind_it()
    {
        using var p = new MiniGamePlayer("MakePotionGame");
        var camera = p.Node("Potion Camera").Transform.Position;
        var veil = new SceneNode("Veil");
        // Placed on the line from the camera to the moonwater, 60 percent of the way along, so a
        // ray aimed at the moonwater has to cross it first.
        veil.Transform.Position = Vector3.Lerp(camera, p.Node("Moonwater").Transform.Position, 0.6f);
        var zone = veil.AddComponent<Gloamery.Engine.Physics.CollisionBox>();
        zone.Size = new Vector3(0.6f);
        // Being a trigger is what lets the ray through; as a solid box it would stand in front of
        // the moonwater and be hit first.
        zone.IsTrigger = true;
        p.Begin();

        PotionReader.DragIntoCauldron(p, "Moonwater");
        p.WaitUntil(() => PotionReader.IsStruck(p, "Moonwater"), 3);
    }

    [Fact]
    public void With_nothing_correct_left_to_pour_the_hand_hides()
    {
        using var p = new MiniGamePlayer("MakePotionGame");
        foreach (var item in p.Node("Ingredients").GetComponentsInChildren<PotionItem>())
        {
            item.isCorrect = false;
        }

        p.Begin();
        Assert.False(p.Shows("Hint Hand"));
        // The checklist is still up, which shows that the hand is hidden for want of a right
        // ingredient and not because the game failed to start.
        Assert.True(p.Shows("Checklist"));
    }
}
