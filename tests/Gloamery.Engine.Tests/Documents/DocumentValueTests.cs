/*
 * Checks how JSON values in a document turn into C# values on nodes and components, from plain
 * numbers to nested records and references. Most tests go through Fill, which puts a fragment of
 * fields on a single Mover, and Instantiate, which writes the scene, loads it and returns its
 * first root. Tests that compare copies write "Scenes/Values" themselves and instantiate the one
 * template twice, since a copy must share neither lists nor reference targets with another. That
 * fixed name is free in each test because xUnit creates a new instance, and with it a new content
 * folder, every time.
 */
using System.Numerics;
using Xunit;
using static Gloamery.Engine.Tests.Documents.DocFixtures;

namespace Gloamery.Engine.Tests.Documents;

public sealed class DocumentValueTests : IDisposable
{
    private readonly DocumentScratch _docs = new();

    public void Dispose() => _docs.Dispose();

    /// <summary>
    /// Raised before use, so names run "Values1", "Values2" and so on, and cannot meet the plain
    /// "Values" that some tests write.
    /// </summary>
    private int _documents;

    private SceneNode Instantiate(string nodes)
    {
        // Templates are cached by path, so each document gets a path of its own.
        var name = $"Values{++_documents}";
        _docs.Scene(name, nodes);
        // Further roots are ignored, so the list passed in needs at least one node.
        return _docs.Library.LoadTemplate($"Scenes/{name}").Instantiate()[0];
    }

    /// <summary>
    /// Takes only the inside of the "fields" object. Of the three braces on each side of the
    /// placeholder, two mark the placeholder and the third is the JSON object's own brace.
    /// </summary>
    private Mover Fill(string fields) =>
        Instantiate($$"""[ { "name": "m", "components": [ { "type": "Mover", "fields": {{{fields}}} } ] } ]""").GetComponent<Mover>()!;

    [Fact]
    public void Scalars_vectors_rotations_and_colours_take_their_documented_forms()
    {
        // The comment line and the comma after the last entry are part of the test. The line break
        // ends the comment, so it does not swallow the fields after it.
        var m = Fill("""
            // comments and trailing commas are fine in content
            "speed": 2.5, "count": -3, "label": "lantern", "loud": true, "precise": 0.1, "big": 9000000000,
            "flat": [1, 2], "offset": { "x": 1, "y": 2, "z": 3 }, "wide": [1, 2, 3, 4],
            "turn": [0, 90, 0], "tint": "#FF800040", "Speed2": 7,
            """);

        Assert.Equal(2.5f, m.speed);
        Assert.Equal(-3, m.count);
        Assert.Equal("lantern", m.label);
        Assert.True(m.loud);
        Assert.Equal(0.1, m.precise);
        // Nine thousand million does not fit in 32 bits, so a detour through int would show here.
        Assert.Equal(9000000000L, m.big);
        Assert.Equal(new Vector2(1, 2), m.flat);
        // Written as an object with x, y and z, whereas the vectors around it are written as
        // lists.
        Assert.Equal(new Vector3(1, 2, 3), m.offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), m.wide);
        // The angles pass through a quaternion and back, so they are compared to three decimals
        // only.
        Assert.Equal(90f, EulerAngles.FromQuaternion(m.turn).Y, 3);
        // The hex digits are read in pairs as red, green, blue and alpha: FF is 255, 80 is 128, 00
        // is 0 and 40 is 64, each divided by 255.
        Assert.Equal(new Rgba(1f, 128 / 255f, 0f, 64 / 255f), m.tint);
        Assert.Equal(7f, m.Speed2);
    }

    [Fact]
    public void A_property_declared_again_by_a_derived_component_is_set_through_the_derived_one()
    {
        // The 3 in the document must read back as 6, which is how the test tells the derived
        // declaration from the base one.
        var gauge = Instantiate("""[ { "name": "g", "components": [ { "type": "DoubledGauge", "fields": { "Reading": 3 } } ] } ]""").GetComponent<DoubledGauge>()!;

        Assert.Equal(6, gauge.Reading);
    }

    /// <summary>
    /// Where alpha is left out, as with three numbers or six hex digits, it becomes 1.
    /// </summary>
    [Theory]
    [InlineData("\"tint\": [0.5, 0.25, 1]", 0.5f, 0.25f, 1f, 1f)]
    [InlineData("\"tint\": [0.5, 0.25, 1, 0.5]", 0.5f, 0.25f, 1f, 0.5f)]
    [InlineData("\"tint\": \"#0000FF\"", 0f, 0f, 1f, 1f)]
    public void Colours_come_as_hex_or_number_lists(string field, float r, float g, float b, float a) =>
        Assert.Equal(new Rgba(r, g, b, a), Fill(field).tint);

    /// <summary>
    /// All rows describe 90 degrees about Y; as a quaternion, the sine and cosine of half that
    /// angle are both about 0.7071068. The length of a list decides its meaning: four numbers are
    /// x, y, z, w and three are Euler degrees.
    /// </summary>
    [Theory]
    [InlineData("\"turn\": { \"x\": 0, \"y\": 0.7071068, \"z\": 0, \"w\": 0.7071068 }")]
    [InlineData("\"turn\": [0, 0.7071068, 0, 0.7071068]")]
    [InlineData("\"turn\": [0, 90, 0]")]
    public void Rotations_come_as_quaternions_or_euler_degrees(string field)
    {
        var q = Fill(field).turn;
        // The rounded 0.7071068 rules out an exact match, so the angle between the two rotations
        // is compared instead.
        Assert.True(EulerAngles.Angle(q, EulerAngles.ToQuaternion(0, 90, 0)) < 0.01f);
    }

    [Theory]
    [InlineData("\"Uneasy\"", Mood.Uneasy)]
    [InlineData("7", Mood.Terrified)]
    [InlineData("0", Mood.Calm)]
    public void Enums_come_by_name_or_number(string json, Mood expected)
    {
        var m = Fill($"\"mood\": {json}, \"maybeMood\": {json}");
        Assert.Equal(expected, m.mood);
        Assert.Equal(expected, m.maybeMood);
    }

    [Fact]
    public void Flag_enums_take_combined_names_and_numbers()
    {
        Assert.Equal(Senses.Sight | Senses.Smell, Fill("\"senses\": \"Sight, Smell\"").senses);
        // The number is the combined value of the flags, so 6 stands for Sound and Smell together.
        Assert.Equal(Senses.Sound | Senses.Smell, Fill("\"senses\": 6").senses);
    }

    [Fact]
    public void Lists_dictionaries_and_nested_records_are_built_fresh_for_each_copy()
    {
        // Entries leave some members out, such as the second point's wait. "$type" names the
        // concrete class for the shape, and the event's target "rec" is declared only after the
        // component that refers to it, so references must allow for ids that come later.
        _docs.Scene("Values", """
            [ { "name": "m", "components": [ { "type": "Mover", "id": "mv", "fields": {
                "numbers": [1, 2, 3], "words": ["a", "b"],
                "points": [ { "at": [1, 0, 0], "wait": 0.5 }, { "at": [2, 0, 0] } ],
                "start": { "wait": 2 },
                "weights": { "fear": 0.5, "calm": 1 },
                "shape": { "$type": "Circle", "size": 2, "radius": 3 },
                "stages": [
                  { "Description": "opening", "PostDelay": 1.5,
                    "engineEvent": [ { "target": { "$ref": "rec" }, "method": "Say", "arg": "hello" } ] },
                  { "PostDelay": 0, "engineEvent": [] } ] } },
              { "type": "Recorder", "id": "rec" } ] } ]
            """);
        var template = _docs.Library.LoadTemplate("Scenes/Values");
        var a = template.InstantiateRoot().GetComponent<Mover>()!;
        var b = template.InstantiateRoot().GetComponent<Mover>()!;

        Assert.Equal([1, 2, 3], a.numbers!);
        Assert.Equal(["a", "b"], a.words!);
        Assert.Equal(2, a.points!.Count);
        Assert.Equal(new Vector3(1, 0, 0), a.points[0].at);
        Assert.Equal(0.5f, a.points[0].wait);
        Assert.Equal(2f, a.start.wait);
        Assert.Equal(0.5f, a.weights!["fear"]);
        // IsType accepts no other class, so this proves that "$type" chose the object to build.
        var circle = Assert.IsType<Circle>(a.shape);
        Assert.Equal((2f, 3f), (circle.size, circle.radius));
        Assert.Equal("opening", a.stages![0].Description);
        Assert.Equal(1.5f, a.stages[0].PostDelay);
        Assert.Same(a.GetComponent<Recorder>(), a.stages[0].engineEvent.Calls[0].Target);
        // An empty list gives an event without calls, not a missing event.
        Assert.Empty(a.stages[1].engineEvent.Calls);

        Assert.NotSame(a.numbers, b.numbers);
        Assert.NotSame(a.stages, b.stages);
        Assert.NotSame(a.shape, b.shape);
        Assert.Same(b.GetComponent<Recorder>(), b.stages![0].engineEvent.Calls[0].Target);
        // Changing one copy's list must leave the other's three entries alone, as must the
        // template they both came from.
        a.numbers!.Add(4);
        Assert.Equal(3, b.numbers!.Count);
    }

    [Fact]
    public void References_resolve_to_nodes_components_and_transforms_of_the_same_copy()
    {
        // The field's type decides what a reference yields. The node id "helperNode" gives a
        // Recorder, a Transform or a Mover as the field asks, and the component id "helper" gives
        // its node for "other". The boss lists itself in its crew and the helper points back at
        // the boss, so circles have to resolve as well.
        _docs.Scene("Values", """
            [ { "name": "boss", "id": "boss", "components": [
                  { "type": "Mover", "id": "bossMover", "fields": {
                      "partner": { "$ref": "helper" },
                      "recorder": { "$ref": "helperNode" },
                      "other": { "$ref": "helper" },
                      "anchor": { "$ref": "helperNode" },
                      "anything": { "$ref": "rec" },
                      "crew": [ { "$ref": "bossMover" }, { "$ref": "helperNode" } ] } } ],
                "children": [
                  { "name": "helper", "id": "helperNode", "components": [
                      { "type": "Mover", "id": "helper", "fields": { "partner": { "$ref": "bossMover" }, "other": { "$ref": "boss" } } },
                      { "type": "Recorder", "id": "rec" } ] } ] } ]
            """);
        var template = _docs.Library.LoadTemplate("Scenes/Values");
        var first = template.InstantiateRoot();
        var second = template.InstantiateRoot();

        // Expected objects are looked up under each root in turn, so a reference that strayed into
        // the other copy would fail here.
        foreach (var root in new[] { first, second })
        {
            var boss = root.GetComponent<Mover>()!;
            var helperNode = root.FindChild("helper")!;
            var helper = helperNode.GetComponent<Mover>()!;
            Assert.Same(helper, boss.partner);
            Assert.Same(helperNode.GetComponent<Recorder>(), boss.recorder);
            Assert.Same(helperNode, boss.other);
            Assert.Same(helperNode.Transform, boss.anchor);
            Assert.Same(helperNode.GetComponent<Recorder>(), boss.anything);
            Assert.Equal([boss, helper], boss.crew!);
            Assert.Same(boss, helper.partner);
            Assert.Same(root, helper.other);
        }

        Assert.NotSame(first.GetComponent<Mover>()!.partner, second.GetComponent<Mover>()!.partner);
    }

    /// <summary>
    /// Both ends of the range are accepted, on a node that has neither name nor components.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    public void The_first_and_the_last_layer_are_layers(int layer)
    {
        Assert.Equal(layer, Instantiate($$"""[ { "layer": {{layer}} } ]""").Layer);
    }

    [Fact]
    public void Node_settings_reach_the_node_and_its_transform()
    {
        // The root is inactive, yet its components, children and transform must still be built and
        // reachable.
        var root = Instantiate("""
            [ { "name": "lamp", "tag": "Light", "layer": 5, "active": false,
                "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": [2, 2, 2],
                "components": [ { "type": "Recorder", "enabled": false } ],
                "children": [ { "name": "bulb", "position": [0, 1, 0] } ] } ]
            """);

        Assert.Equal(("lamp", "Light", 5, false), (root.Name, root.Tag, root.Layer, root.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.False(root.GetComponent<Recorder>()!.Enabled);
        var bulb = root.FindChild("bulb")!;
        // The bulb's local (0, 1, 0) is scaled by 2 to (0, 2, 0), turned 90 degrees about Z to
        // (-2, 0, 0) and moved by (1, 2, 3) to (-1, 2, 3). The tolerance absorbs rounding in the
        // rotation.
        Assert.True(Vector3.Distance(new Vector3(-1, 2, 3), bulb.Transform.Position) < 1e-4f, $"bulb at {bulb.Transform.Position}");
    }
}
