/*
 * Checks Maltrove.Json by running objects and hand-written JSON through it and comparing the text,
 * the rebuilt objects and the logged messages. Each test opens a FrameworkFixture before it
 * touches the serializer, because input that doesn't fit is reported through the log; the
 * fixture's Errors and Warnings then show why a value was refused. Serializing tests pin the exact
 * text, and reading tests pin which value a field is left with. Sample covers plain fields,
 * Drawing covers fields holding subtypes, and LooseBag covers slots that accept an arbitrary
 * object.
 */
using System.Collections;
using System.Globalization;
using Maltrove.FilteredLogger;
using Maltrove.Tests.Support;
using Xunit;

namespace Maltrove.Tests.Json;

public class JsonSerializerTests
{
    [Fact]
    public void Fields_round_trip_with_their_rules()
    {
        using var fx = new FrameworkFixture();
        // The values sit on edges where a round trip tends to lose something: a quote and a
        // non-ASCII letter, long.MinValue, the largest float, and 0.1 + 0.2, which is
        // 0.30000000000000004 and needs 17 digits. The jagged array has an empty row, and the grid
        // has two rows of three so that swapped dimensions would show.
        var sample = new Sample
        {
            text = "h\u00e9llo \"q\"",
            number = -3,
            big = long.MinValue,
            real = 0.1 + 0.2,
            single = 3.4028235E+38f,
            flag = true,
            letter = '"',
            money = 12.345m,
            when = new DateTime(2026, 12, 18, 13, 5, 9),
            mood = Mood.Angry,
            filter = Severity.Warning | Severity.Error,
            maybe = 4,
            numbers = [1, 2, 3],
            grid = new[,] { { 1, 2, 3 }, { 4, 5, 6 } },
            nested = [["a"], [], ["b", "c"]],
            byName = new() { ["one"] = 1, ["two/with slash"] = 2 },
            byNumber = new() { [5] = "five" },
            byMood = new() { [Mood.Angry] = true },
            child = new Sample { text = null, number = 1 },
            aliased = 8,
            moodAsName = Mood.Angry,
            Hidden = 9,
            ignored = 0,
            notSerialized = 0,
        };

        string text = Maltrove.Json.SerializeToString(sample);
        // The field aliased is written under the key "renamed", and the same key must lead back to
        // it when reading.
        Assert.Contains("\"renamed\":8", text, StringComparison.Ordinal);
        Assert.Contains("\"moodAsName\":\"Angry\"", text, StringComparison.Ordinal);
        // An enumeration goes out as its number by default. The field moodAsName holds the same
        // Mood.Angry but is written as a name.
        Assert.Contains("\"mood\":3", text, StringComparison.Ordinal);
        Assert.Contains("\"when\":\"2026-12-18T13:05:09\"", text, StringComparison.Ordinal);
        // These searches cover the whole text, the nested child included, so no string value in
        // the sample may contain one of the searched words.
        Assert.DoesNotContain("ignored", text, StringComparison.Ordinal);
        Assert.DoesNotContain("notSerialized", text, StringComparison.Ordinal);
        Assert.DoesNotContain("skipped", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Constant", text, StringComparison.Ordinal);
        Assert.DoesNotContain("callback", text, StringComparison.Ordinal);

        var back = Maltrove.Json.DeserializeFromString<Sample>(text)!;
        Assert.Equal(sample.text, back.text);
        Assert.Equal((sample.number, sample.big, sample.real, sample.single), (back.number, back.big, back.real, back.single));
        Assert.Equal((sample.flag, sample.letter, sample.money, sample.when), (back.flag, back.letter, back.money, back.when));
        Assert.Equal((sample.mood, sample.filter, sample.maybe, sample.moodAsName), (back.mood, back.filter, back.maybe, back.moodAsName));
        Assert.Equal(sample.numbers, back.numbers);
        Assert.Equal(sample.grid, back.grid);
        Assert.Equal(sample.nested, back.nested);
        Assert.Equal(sample.byName, back.byName);
        Assert.Equal(sample.byNumber, back.byNumber);
        Assert.Equal(sample.byMood, back.byMood);
        Assert.Null(back.child!.text);
        // Both ignored and notSerialized were set to 0 above, yet 11 and 12 are expected. A new
        // Sample must keep its own values there, so a 0 would mean that a field had been written
        // and read back.
        Assert.Equal((8, 9, 11, 12), (back.aliased, back.Hidden, back.ignored, back.notSerialized));
        // A value can survive while the serializer still complains, so the log must be empty as
        // well.
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void Polymorphic_fields_start_with_the_type_name_and_read_back_as_that_type()
    {
        using var fx = new FrameworkFixture();
        // The RoundedSquare in plain sits in a field whose own type can be built too. Without a
        // type name in the text, corner would be lost there and nothing would fail to parse.
        var drawing = new Drawing
        {
            main = new Circle { name = "c", radius = 2.5f },
            second = new Square { name = "s", side = 3 },
            plain = new RoundedSquare { side = 4, corner = 1 },
            shapes = [new Square { side = 1 }, new Circle { radius = 1 }],
            array = [new RoundedSquare { corner = 2 }],
        };

        string text = Maltrove.Json.SerializeToString(drawing);
        // StartsWith pins the type name as the first member of the object, ahead of its data.
        Assert.StartsWith("{\"main\":{\"core_InstanceType\":\"Maltrove.Tests.Json.Circle\",", text, StringComparison.Ordinal);
        Assert.Contains("\"plain\":{\"core_InstanceType\":\"Maltrove.Tests.Json.RoundedSquare\"", text, StringComparison.Ordinal);

        var back = Maltrove.Json.DeserializeFromString<Drawing>(text)!;
        // Assert.IsType demands the exact type, so a RoundedSquare would not pass where a Square
        // is expected.
        Assert.Equal(2.5f, Assert.IsType<Circle>(back.main).radius);
        Assert.Equal(3, Assert.IsType<Square>(back.second).side);
        Assert.Equal(1, Assert.IsType<RoundedSquare>(back.plain).corner);
        Assert.IsType<Square>(back.shapes[0]);
        Assert.IsType<Circle>(back.shapes[1]);
        Assert.Equal(2, Assert.IsType<RoundedSquare>(Assert.Single(back.array)).corner);
    }

    /// <summary>
    /// The flag separates two outcomes. A name that is known but doesn't fit the field is refused
    /// with an error, while a name that isn't known gives only a warning.
    /// </summary>
    [Theory]
    [InlineData("Maltrove.Tests.Json.NotAShape", true)]
    [InlineData("System.Diagnostics.Process", false)]
    [InlineData("System.IO.FileInfo, System.Private.CoreLib", false)]
    public void Type_names_from_the_text_are_checked_before_anything_is_built(string typeName, bool knownButRefused)
    {
        using var fx = new FrameworkFixture(throwExceptions: true);
        string text = "{\"second\":{\"core_InstanceType\":\"" + typeName + "\",\"value\":1},\"plain\":{\"core_InstanceType\":\"" + typeName + "\",\"side\":6}}";
        var back = Maltrove.Json.DeserializeFromString<Drawing>(text)!;

        // This field ends up null for every name in the list; it is plain that tells the two
        // outcomes apart.
        Assert.Null(back.second);
        if (knownButRefused)
        {
            Assert.Null(back.plain);
            Assert.Contains(fx.Errors, e => e.Contains($"Type '{typeName}' named in JSON can't be used where 'Maltrove.Tests.Json.Square' is expected", StringComparison.Ordinal));
        }
        else
        {
            // With an unknown name the reader falls back to the field's own type and still reads
            // the other members, so side becomes 6.
            Assert.Equal(6, back.plain!.side);
            Assert.Contains(fx.Warnings, w => w.Contains($"Type '{typeName}' named in JSON is not known", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_type_named_under_an_object_slot_is_never_built_and_reads_as_plain_json()
    {
        using var fx = new FrameworkFixture();
        // The counter is static and outlives a test, so it is cleared before anything is read.
        BuildWitness.Built = 0;
        const string Named = """{"core_InstanceType":"Maltrove.Tests.Json.BuildWitness","value":3}""";
        // The same object is placed in an object field, a list element and a dictionary value, and
        // is read once more on its own below, since each of these could resolve the type name
        // separately.
        string text = "{\"payload\":" + Named + ",\"items\":[" + Named + "],\"byName\":{\"w\":" + Named + "},"
            + "\"shape\":{\"core_InstanceType\":\"Maltrove.Tests.Json.RoundedSquare\",\"side\":2}}";

        var bag = Maltrove.Json.DeserializeFromString<LooseBag>(text)!;
        object? top = Maltrove.Json.DeserializeFromString(typeof(object), Named);

        Assert.Equal(0, BuildWitness.Built);
        foreach (object? plain in new[] { bag.payload, Assert.Single(bag.items), bag.byName["w"], top })
        {
            var map = Assert.IsType<Dictionary<string, object?>>(plain);
            // Without a target type a number stays as its text, so 3 is read as the string "3".
            Assert.Equal("3", map["value"]);
        }

        // A declared class type still takes a named subtype.
        Assert.Equal(2, Assert.IsType<RoundedSquare>(bag.shape).side);
    }

    [Fact]
    public void A_value_that_does_not_parse_is_logged_by_key_and_the_field_keeps_its_initial_value()
    {
        using var fx = new FrameworkFixture();
        // "yes" is not a boolean, so the field keeps the true it was created with instead of
        // dropping to false.
        var facade = Maltrove.Json.DeserializeFromString<Maltrove.Config.ServicesFacadeConfigNode>("""{"initializeCoreAutomatically":"yes"}""")!;
        // Every value here misses its type: a word for a number, four characters for one letter,
        // and an array where byName needs an int. The last one costs only the entry "x"; "y" is
        // still read.
        var sample = Maltrove.Json.DeserializeFromString<Sample>("""{"number":"seven","letter":"long","maybe":"x","byName":{"x":[1],"y":2}}""")!;

        Assert.True(facade.initializeCoreAutomatically);
        Assert.Equal((7, 'x', (int?)null), (sample.number, sample.letter, sample.maybe));
        Assert.Equal(new Dictionary<string, int> { ["y"] = 2 }, sample.byName);
        // A bad dictionary entry is reported with its own key and the word "skipped", unlike a bad
        // field, whose message starts with the fixed text checked below.
        Assert.Contains(fx.Errors, e => e.Contains("'x'", StringComparison.Ordinal) && e.Contains("skipped", StringComparison.Ordinal));
        foreach (string key in new[] { "initializeCoreAutomatically", "number", "letter", "maybe" })
        {
            Assert.Contains(fx.Errors, e => e.StartsWith("Can't parse and match type for field: " + key, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Names are matched by case, so "Angry" is read and "angry" is refused. For mood the number 1
    /// is refused and Calm stays, while the flags type takes combined numbers such as 6 and a
    /// comma-separated list of names.
    /// </summary>
    [Theory]
    [InlineData("mood", "3", Mood.Angry)]
    [InlineData("mood", "\"Angry\"", Mood.Angry)]
    [InlineData("mood", "1", Mood.Calm)]
    [InlineData("mood", "\"angry\"", Mood.Calm)]
    [InlineData("filter", "6", Severity.Warning | Severity.Error)]
    [InlineData("filter", "\"Warning, Error\"", Severity.Warning | Severity.Error)]
    [InlineData("filter", "2147483647", (Severity)int.MaxValue)]
    [InlineData("filter", "\"Loud\"", Severity.None)]
    public void Enumerations_parse_by_name_or_number_and_flags_keep_their_bits(string field, string json, object expected)
    {
        using var fx = new FrameworkFixture();
        var sample = Maltrove.Json.DeserializeFromString<Sample>("{\"" + field + "\":" + json + "}")!;
        // The conditional converts each enumeration to object, so the boxed value keeps its type
        // and the comparison checks type as well as number.
        object actual = field == "mood" ? sample.mood : sample.filter;
        Assert.Equal(expected, actual);
        // The argument is raw JSON, so string values are compared with their quotes included.
        bool shouldFail = json is "1" or "\"angry\"" or "\"Loud\"";
        // Comparing two booleans checks both directions: refused input must log an error for the
        // field, and accepted input must not.
        Assert.Equal(shouldFail, fx.Errors.Any(e => e.StartsWith("Can't parse and match type for field: " + field, StringComparison.Ordinal)));
    }

    /// <summary>
    /// A null and a misfit differ: null sets number to 0, but 1.5 leaves it at its initial 7. The
    /// string "null" is read into text as a real null, and unknown keys don't stop the keys after
    /// them.
    /// </summary>
    [Theory]
    [InlineData("""{"number":"12"}""", "number", 12)]
    [InlineData("""{"number":1.5}""", "number", 7)]
    [InlineData("""{"number":null}""", "number", 0)]
    [InlineData("""{"text":"null"}""", "text", null)]
    [InlineData("""{"text":null}""", "text", null)]
    [InlineData("""{"maybe":null}""", "maybe", null)]
    [InlineData("""{"flag":"True"}""", "flag", true)]
    [InlineData("""{"unknown":1,"number":3}""", "number", 3)]
    [InlineData("""{"renamed":4}""", "aliased", 4)]
    public void Leaf_text_is_converted_by_the_field_type(string json, string field, object? expected)
    {
        using var fx = new FrameworkFixture();
        var sample = Maltrove.Json.DeserializeFromString<Sample>(json)!;
        // The lookup goes by the C# field name, so the last case reads aliased although its JSON
        // key is "renamed".
        object? actual = typeof(Sample).GetField(field)!.GetValue(sample);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Dictionary_keys_must_be_plain_values()
    {
        using var fx = new FrameworkFixture();
        // One unusable key type turns the whole dictionary into null, with an error, instead of
        // dropping single entries.
        Assert.Equal("null", Maltrove.Json.SerializeToString(new Dictionary<Sample, int> { [new Sample()] = 1 }));
        Assert.Contains("Type Maltrove.Tests.Json.Sample can't be used as a key in serialized dictionary!", fx.Errors);

        Assert.Equal("null", Maltrove.Json.SerializeToString(new Hashtable { ["a"] = 1 }));
        Assert.Contains("Can't serialize non-generic dictionary", fx.Errors);

        // JSON keys are strings, so plain keys are written as quoted text: a double with a point,
        // an enumeration as its number and a boolean in lower case.
        Assert.Equal("""{"1.5":"x"}""", Maltrove.Json.SerializeToString(new Dictionary<double, string> { [1.5] = "x" }));
        Assert.Equal("""{"3":null}""", Maltrove.Json.SerializeToString(new Dictionary<Mood, string?> { [Mood.Angry] = null }));
        Assert.Equal("""{"true":1}""", Maltrove.Json.SerializeToString(new Dictionary<bool, int> { [true] = 1 }));
    }

    [Fact]
    public void Plain_values_write_invariant_text()
    {
        using var fx = new FrameworkFixture();
        CultureInfo saved = CultureInfo.CurrentCulture;
        // German formatting writes 1.5 as "1,5", which would split one array element into two, so
        // any use of the current culture shows up here.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // JSON has no literal for NaN, so it is written as a string, as a char is.
            Assert.Equal("[1.5,-2,\"NaN\",\"x\",true,null,\"a\\\"b\"]",
                Maltrove.Json.SerializeToString(new object?[] { 1.5, -2L, double.NaN, 'x', true, null, "a\"b" }));
        }
        finally
        {
            // Restored even when the assertion fails, so that later code doesn't run under the
            // German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_cyclic_object_graph_is_cut_off_with_an_error()
    {
        using var fx = new FrameworkFixture();
        var loop = new Sample();
        // The object is its own child, so only a depth limit can end the walk.
        loop.child = loop;
        string text = Maltrove.Json.SerializeToString(loop);
        Assert.Contains(fx.Errors, e => e.Contains("nested deeper than 255 levels", StringComparison.Ordinal));
        // The cut must leave well-formed JSON: the brackets already opened still have to be closed
        // for the text to parse.
        Assert.NotNull(Maltrove.Json.GetPropertyTreeFromJson(text));
    }

    [Fact]
    public void Object_requests_give_maps_and_arrays_and_tree_requests_give_the_tree()
    {
        using var fx = new FrameworkFixture();
        var map = Assert.IsType<Dictionary<string, object?>>(Maltrove.Json.DeserializeFromString(typeof(object), """{"a":"1","b":[1,{"c":null}]}"""));
        Assert.Equal("1", map["a"]);
        var array = Assert.IsType<object[]>(map["b"]);
        Assert.Equal("1", array[0]);
        Assert.Null(Assert.IsType<Dictionary<string, object?>>(array[1])["c"]);

        PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson("""{"core_InstanceType":"Maltrove.Tests.Json.Circle","radius":1}""");
        // Asking for a PropertyTree returns the very same instance, and the type name inside it is
        // not acted on.
        Assert.Same(tree, Maltrove.Json.DeserializeFromPropertyTree<PropertyTree>(tree));
    }

    [Fact]
    public async Task Request_bodies_carry_compact_json()
    {
        using var fx = new FrameworkFixture();
        var value = new Circle { name = "c\u00e9", radius = 1.5f };
        using var content = new Serialization.Json.JsonHttpContent(value);
        Assert.Equal("application/json", content.Headers.ContentType!.MediaType);
        Assert.Equal("utf-8", content.Headers.ContentType.CharSet);
        // The value is written without a type name at the top level and without spaces, and the
        // accented letter stays as itself instead of becoming an escape.
        Assert.Equal("{\"radius\":1.5,\"name\":\"c\u00e9\"}", await content.ReadAsStringAsync());

        var payload = Serialization.Json.JsonPayload.CreatePostFromObject(value);
        Assert.Equal(("application/json", "POST"), (payload.ContentType, payload.DefaultMethod));
        // Data holds bytes, so decoding them as UTF-8 checks the encoding along with the text.
        Assert.Equal("{\"radius\":1.5,\"name\":\"c\u00e9\"}", System.Text.Encoding.UTF8.GetString(payload.Data));
    }
}
