/*
 * Pins down how JSON text becomes a PropertyTree and how the tree is written back. Most tests
 * parse with GetPropertyTreeFromJson, then look up leaves and subtrees by path or compare the
 * output of GetJsonFromPropertyTree. A FrameworkFixture collects logged errors and warnings;
 * created with throwExceptions, it turns a repeated key from a logged error into
 * InvalidJsonFormatException. The later tests deal with state that a parsed tree builds on first
 * use and with keys shared between levels, so there the order of reading, writing and removing is
 * part of the test.
 */
using System.Globalization;
using Maltrove.Serialization.Json;
using Maltrove.Tests.Support;
using Xunit;

namespace Maltrove.Tests.Json;

public class JsonParserTests
{
    /// <summary>
    /// Empty text is not an error: it gives the same empty, non-sequential tree as {}.
    /// HasSequentialLayout is what tells [] from {}.
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("[]", true)]
    [InlineData("  { }  ", false)]
    [InlineData("", false)]
    public void Empty_documents_give_empty_trees(string text, bool isArray)
    {
        using var fx = new FrameworkFixture();
        PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson(text);
        Assert.Equal(0, tree.Count);
        Assert.Equal(isArray, tree.HasSequentialLayout);
    }

    /// <summary>
    /// Values stay as written, so -1.5e3 is not turned into -1500. A quoted "null" and a bare null
    /// have the same Value and differ in ObjectType alone. In a/b/1 the last segment is an array
    /// index used as a key.
    /// </summary>
    [Theory]
    [InlineData("""{"s":"x","n":-1.5e3,"t":true,"f":false,"z":null}""", "s", JsonObjectType.String, "x")]
    [InlineData("""{"s":"x","n":-1.5e3,"t":true,"f":false,"z":null}""", "n", JsonObjectType.Number, "-1.5e3")]
    [InlineData("""{"s":"x","n":-1.5e3,"t":true,"f":false,"z":null}""", "t", JsonObjectType.Boolean, "true")]
    [InlineData("""{"s":"x","n":-1.5e3,"t":true,"f":false,"z":null}""", "z", JsonObjectType.Null, "null")]
    [InlineData("""{"s":"null"}""", "s", JsonObjectType.String, "null")]
    [InlineData("""{"a":{"b":[1,"two"]}}""", "a/b/1", JsonObjectType.String, "two")]
    public void Leaves_keep_their_text_and_kind(string text, string path, JsonObjectType kind, string value)
    {
        using var fx = new FrameworkFixture();
        var leaf = Assert.IsType<JsonProperty>(Maltrove.Json.GetPropertyTreeFromJson(text).GetProperty(path));
        Assert.Equal(kind, leaf.ObjectType);
        Assert.Equal(value, leaf.Value);
    }

    // A leaf's kind and its watchers share one place in the holder: neither may lose the other.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_leaf_keeps_its_kind_and_its_watchers_whichever_comes_first(bool watchFirst)
    {
        var leaf = Assert.IsType<JsonProperty>(Maltrove.Json.GetPropertyTreeFromJson("""{"n":12}""").GetProperty("n"));
        var seen = new List<string>();
        void Watch()
        {
            leaf.ValueChanged += now => seen.Add(now);
            leaf.ValueChangedFrom += (now, before) => seen.Add($"{before}->{now}");
        }

        if (watchFirst)
        {
            Watch();
            // Subscribing must not disturb the kind that the parser set, so it is checked before
            // being changed.
            Assert.Equal(JsonObjectType.Number, leaf.ObjectType);
            leaf.ObjectType = JsonObjectType.String;
        }
        else
        {
            leaf.ObjectType = JsonObjectType.String;
            Watch();
        }

        leaf.Value = "twelve";
        Assert.Equal(JsonObjectType.String, leaf.ObjectType);
        // ValueChangedFrom passes the new value first and the old one second, which the handler
        // swaps to record 12->twelve.
        Assert.Equal(["twelve", "12->twelve"], seen);
        var holder = new PropertyTree();
        holder.AddProperty("n", leaf);
        // The kind decides the quotes: the leaf was parsed as a number, but is written as a string
        // since its ObjectType was changed.
        Assert.Equal("""{"n":"twelve"}""", Maltrove.Json.GetJsonFromPropertyTree(holder));
        // A kind outside the named members must also come back unchanged, even with watchers
        // attached.
        leaf.ObjectType = (JsonObjectType)42;
        Assert.Equal((JsonObjectType)42, leaf.ObjectType);
    }

    /// <summary>
    /// A level writes its leaves first and its subtrees after them, each group in its own order, so
    /// ["a",{"b":1},"c"] comes out with "c" second. A trailing comma in an object is accepted and
    /// dropped. An escaped slash is written bare, while U+2028 and U+00AD are written as escapes.
    /// </summary>
    [Theory]
    [InlineData("""["a", {"b": 1}, "c"]""", """["a","c",{"b":1}]""")]
    [InlineData("""{"o":{"x":1},"l":2}""", """{"l":2,"o":{"x":1}}""")]
    [InlineData(""" { "k" : [ [1, 2], [] , 3 ] } """, """{"k":[3,[1,2],[]]}""")]
    [InlineData("""{"a":1,}""", """{"a":1}""")]
    [InlineData("""{"t":"tab\tand\u2028sep\u00ad","q":"\"\\\/"}""", """{"t":"tab\tand\u2028sep\u00ad","q":"\"\\/"}""")]
    public void Writing_puts_leaves_before_subtrees_and_escapes(string input, string expected)
    {
        using var fx = new FrameworkFixture();
        Assert.Equal(expected, Maltrove.Json.GetJsonFromPropertyTree(Maltrove.Json.GetPropertyTreeFromJson(input)));
    }

    [Theory]
    [InlineData("\"\\u00e9\"", "\u00e9")]
    [InlineData("\"a\\nb\\tc\\r\\b\\f\"", "a\nb\tc\r\b\f")]
    [InlineData("\"\\\"\\\\\\/\"", "\"\\/")]
    [InlineData("\"\\u20AC and \\ud83d\\ude00\"", "\u20ac and \ud83d\ude00")]
    public void Escapes_read_as_their_characters(string quoted, string expected)
    {
        using var fx = new FrameworkFixture();
        Assert.Equal(expected, Maltrove.Json.GetPropertyTreeFromJson("{\"k\":" + quoted + "}").GetProperty("k")!.Value);
    }

    [Theory]
    [InlineData("{\"k\":\"\\x\"}", "The incoming character 'x' (120) is not a valid escaped character!")]
    [InlineData("{\"k\":\"\\u12G4\"}", "The incoming unicode sequence '0x12G4' can not be parsed to an integer!")]
    [InlineData("{\"k\":\"\\u12\"}", "The incoming unicode sequence '0x12\"}' can not be parsed to an integer!")]
    [InlineData("5", "JSON error at '0' '5': Read a '5' character, but because currently not parsing neither key, nor value, this is not allowed.")]
    [InlineData("{\"a\" 1}", "JSON error at '5' '{\"a\" 1}': Read a '1' character, but a ':' is expected after the key \"a\".")]
    [InlineData("{:1}", "JSON error at '1' '{:1}': Read a ':' character, but there is no key before it.")]
    [InlineData("{\"a\":tr\"ue\"}", "JSON error at '7' '{\"a\":tr\"ue\"}': Read a '\"' character, but currently parsing unenquoted value, this is not allowed!")]
    [InlineData("{\"a\":1}}", "JSON error at '7' '{\"a\":1}}': Read a '}' character, but because currently not parsing neither key, nor value, this is not allowed.")]
    [InlineData("{\"a\":}", "JSON error at '5' '{\"a\":}': Read a '}' character, but a value is expected.")]
    [InlineData("[1,,2]", "JSON error at '3' '[1,,2]': Read a ',' character, but a value is expected.")]
    [InlineData("{\"a\":[1,2", "JSON error at '8' '{\"a\":[1,2': The text ended before the JSON was complete.")]
    [InlineData("{\"a", "JSON error at '2' '{\"a': The text ended before the JSON was complete.")]
    [InlineData("{\"a\"\n1}", "JSON error at '5' '{\"a\"\\n1}': Read a '1' character, but a ':' is expected after the key \"a\".")]
    [InlineData("{\"k\":\"\\\n\"}", "The incoming character '\\n' (10) is not a valid escaped character!")]
    public void Malformed_text_raises_with_the_message(string text, string message)
    {
        using var fx = new FrameworkFixture();
        var error = Assert.Throws<InvalidJsonFormatException>(() => Maltrove.Json.GetPropertyTreeFromJson(text));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Error_context_is_thirty_characters_from_ten_before_the_position()
    {
        using var fx = new FrameworkFixture();
        string text = "{\"abcdefghijklmnop\":1,\"qrstuvwxyz\":2 : ,\"tail\":\"0123456789012345678901234567890\"}";
        var error = Assert.Throws<InvalidJsonFormatException>(() => Maltrove.Json.GetPropertyTreeFromJson(text));
        // The search finds the space before the colon, so 1 is added to reach the colon itself.
        // The text is long enough on both sides for the full window of 30 characters.
        int position = text.IndexOf(" : ", StringComparison.Ordinal) + 1;
        Assert.Equal($"JSON error at '{position}' '{text.Substring(position - 10, 30)}': Read a ':' character, but because currently not parsing neither key, nor value, this is not allowed.", error.Message);
    }

    [Fact]
    public void Unquoted_value_that_is_not_json_is_logged_and_kept_as_string()
    {
        using var fx = new FrameworkFixture();
        var leaf = (JsonProperty)Maltrove.Json.GetPropertyTreeFromJson("""{"x": 01}""").GetProperty("x")!;
        // A leading zero is not a JSON number, so 01 becomes a string leaf and an error is logged
        // instead of raised.
        Assert.Equal(("01", JsonObjectType.String), (leaf.Value, leaf.ObjectType));
        Assert.Contains("The value 01 is not a proper unescaped value in JSON. This will throw exceptions in future updates", fx.Errors);
    }

    [Theory]
    [InlineData(1023)]
    [InlineData(1025)]
    [InlineData(5000)]
    [InlineData(16385)]
    [InlineData(20000)]
    public void Long_arrays_key_every_element_by_its_index(int length)
    {
        // Leaves and subtrees alternate, so both kinds of element take index keys past the first
        // thousand made ahead, past the later growths and past the keys kept for the process.
        using var fx = new FrameworkFixture();
        // Even positions hold the bare index and odd ones an object such as {"v":1}, so each
        // element carries its own expected key.
        string text = "[" + string.Join(",", Enumerable.Range(0, length).Select(i => i % 2 == 0 ? $"{i}" : $"{{\"v\":{i}}}")) + "]";
        PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson(text);

        Assert.Equal(length, tree.Count);
        // Comparing the key sequences checks order as well as content: leaves must be keyed 0, 2,
        // 4 and subtrees 1, 3, 5.
        Assert.Equal(Enumerable.Range(0, length).Where(i => i % 2 == 0).Select(i => i.ToString(CultureInfo.InvariantCulture)), tree.Properties.Keys);
        Assert.Equal(Enumerable.Range(0, length).Where(i => i % 2 == 1).Select(i => i.ToString(CultureInfo.InvariantCulture)), tree.PropertyTrees.Keys);
        // The value repeats the index, so a key moved by one place would show up here.
        Assert.All(tree.Properties, leaf => Assert.Equal(leaf.Key, leaf.Value.Value));
        Assert.All(tree.PropertyTrees, element => Assert.Equal(element.Key, element.Value.GetProperty("v")!.Value));
    }

    [Theory]
    [InlineData(23)]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(60)]
    public void Unquoted_values_of_any_length_keep_every_character(int digits)
    {
        // Gives exactly the asked number of digits: 1, then digits - 2 zeros, then 5. The distinct
        // ends show a lost first or last character.
        string number = "1" + new string('0', digits - 2) + "5";
        // The value is ended in turn by a bracket, a comma and a space; the last form follows a
        // string and is three characters longer because of e-3.
        foreach (string text in new[] { $"[{number}]", $"{{\"n\":{number},\"m\":1}}", $"[{number} ,2]", "[\"x\"," + number + "e-3]" })
        {
            PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson(text);
            string expected = text.Contains("e-3", StringComparison.Ordinal) ? number + "e-3" : number;
            // Picks the path for each form: the object has key n, the array that starts with "x"
            // has the number at 1, the others at 0.
            var leaf = Assert.IsType<JsonProperty>(tree.GetProperty(text.StartsWith('{') ? "n" : text.Contains('x') ? "1" : "0"));
            Assert.Equal(expected, leaf.Value);
            Assert.Equal(JsonObjectType.Number, leaf.ObjectType);
        }

        // With the closing bracket missing, the text has digits + 1 characters, so its last index
        // equals digits.
        var error = Assert.Throws<InvalidJsonFormatException>(() => Maltrove.Json.GetPropertyTreeFromJson("[" + number));
        Assert.Contains($"JSON error at '{digits}'", error.Message, StringComparison.Ordinal);
        Assert.Contains("The text ended before the JSON was complete.", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""[{"a":1,"b":2},{"a":3,"a":4}]""", "1/a", "3", 1)]
    [InlineData("""[{"a":1,"b":2,"c":3},{"a":1,"b":2,"a":5}]""", "1/a", "1", 1)]
    [InlineData("""[{"a":1,"b":2,"c":3},{"a":1,"b":2}]""", "1/b", "2", 0)]
    [InlineData("""[{"a":1,"b":2},{"b":1,"a":2},{"a":1,"a":2}]""", "2/a", "1", 1)]
    [InlineData("""[{"a":1,"b":2},{"b":1,"b":2},{"b":3,"b":4}]""", "2/b", "3", 2)]
    [InlineData("""[{"x":1,"y":2,"z":3},{"z":1,"y":2},{"z":1,"y":2,"z":3}]""", "2/z", "1", 1)]
    [InlineData("""[{"a":1,"b":2},{"a_key_longer_than_thirty_two_chars":1,"a":2},{"a":1,"a":2}]""", "2/a", "1", 1)]
    [InlineData("""[{"a":1,"t":{}},{"a":1,"a":{}}]""", "1/a", "1", 1)]
    [InlineData("""[{"ab":1,"c":2},{"ab":1,"a\u0062":2}]""", "1/ab", "1", 1)]
    [InlineData("""[{"a_key_longer_than_thirty_two_chars":1,"b":2},{"a_key_longer_than_thirty_two_chars":1,"a_key_longer_than_thirty_two_chars":2}]""", "1/a_key_longer_than_thirty_two_chars", "1", 1)]
    public void Records_of_one_shape_still_catch_a_repeated_key_in_any_record(string text, string path, string kept, int repeats)
    {
        // Parsed twice: the second parse starts with the keys of the first one's records known.
        using var fx = new FrameworkFixture();
        for (int parse = 0; parse < 2; parse++)
        {
            PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson(text);
            Assert.Equal(kept, tree.GetProperty(path)!.Value);
        }

        // Both parses log into the same fixture, so the count is twice that of one parse; the
        // third row expects none.
        Assert.Equal(2 * repeats, fx.Errors.Count(e => e.Contains("with the same key", StringComparison.Ordinal)));
        if (repeats > 0)
        {
            using var strict = new FrameworkFixture(throwExceptions: true);
            Assert.Throws<InvalidJsonFormatException>(() => Maltrove.Json.GetPropertyTreeFromJson(text));
        }
    }

    /// <summary>
    /// Leaves and subtrees share one set of keys, so a repeat is caught across the two kinds as
    /// well. Here {} in the second value stands for a kept subtree.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1,"a":2}""", "1")]
    [InlineData("""{"a":{},"a":2}""", "{}")]
    [InlineData("""{"a":1,"a":[]}""", "1")]
    public void Duplicate_keys_raise_as_a_format_error_only_when_diagnostics_raise_else_the_first_is_kept(string text, string kept)
    {
        // The strict fixture is disposed at the end of this block, before the lenient one is made,
        // so the second half runs with raising off.
        using (var strict = new FrameworkFixture(throwExceptions: true))
        {
            // Callers of the parser handle its format error; an argument error would get past them.
            var error = Assert.Throws<InvalidJsonFormatException>(() => Maltrove.Json.GetPropertyTreeFromJson(text));
            Assert.Contains("with the same key 'a' already exists in the property tree", error.Message, StringComparison.Ordinal);
        }

        using var lenient = new FrameworkFixture();
        PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson(text);
        // The rejected second member must leave nothing behind, neither as a leaf nor as a
        // subtree.
        Assert.Equal(1, tree.Count);
        Assert.Equal(kept, tree.ContainsPropertyTreeKey("a") ? "{}" : tree.GetProperty("a")!.Value);
        Assert.Contains(lenient.Errors, e => e.StartsWith("Exception has not been thrown! A property", StringComparison.Ordinal));
    }

    /// <summary>
    /// Depth counts open brackets: 256 levels pass and 257 are refused. The row of 100,000 must end
    /// in the format error too, since a stack overflow would bring down the whole test process.
    /// </summary>
    [Theory]
    [InlineData(JsonParser.MaxDepth, false)]
    [InlineData(JsonParser.MaxDepth + 1, true)]
    [InlineData(100_000, true)]
    public void Nesting_is_limited(int depth, bool rejected)
    {
        using var fx = new FrameworkFixture();
        string text = new string('[', depth) + new string(']', depth);
        if (rejected)
        {
            var error = Assert.Throws<InvalidJsonFormatException>(() => Maltrove.Json.GetPropertyTreeFromJson(text));
            Assert.Contains("nested deeper than 256 levels", error.Message, StringComparison.Ordinal);
        }
        else
        {
            // Each level holds at most one subtree, so leaf-first writing cannot reorder it and
            // the text returns unchanged.
            Assert.Equal(text, Maltrove.Json.GetJsonFromPropertyTree(Maltrove.Json.GetPropertyTreeFromJson(text)));
        }
    }

    /// <summary>
    /// The whole text must be one number: a trailing space fails, as do a leading zero before
    /// another digit, a plus sign in front, and a dot or exponent without digits after it.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("-0", true)]
    [InlineData("12.50", true)]
    [InlineData("1e5", true)]
    [InlineData("1E+05", true)]
    [InlineData("-1.5e-3", true)]
    [InlineData("", false)]
    [InlineData("-", false)]
    [InlineData("01", false)]
    [InlineData("+1", false)]
    [InlineData("1.", false)]
    [InlineData(".5", false)]
    [InlineData("1e", false)]
    [InlineData("1e+", false)]
    [InlineData("0x10", false)]
    [InlineData("1 ", false)]
    [InlineData("NaN", false)]
    public void Number_grammar(string text, bool valid) => Assert.Equal(valid, JsonUtility.IsValidJsonNumber(text));

    /// <summary>
    /// Brackets, commas and colons inside a string must not start a new line. An escaped quote does
    /// not end the string, but the quote after an escaped backslash does, as in the third row.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"b\":[2,3]}", "{\n\t\"a\": 1,\n\t\"b\": [\n\t\t2,\n\t\t3\n\t]\n}")]
    [InlineData("{\"s\":\"{[,:]}\"}", "{\n\t\"s\": \"{[,:]}\"\n}")]
    [InlineData("{\"s\":\"q\\\"{,}\",\"t\":\"\\\\\"}", "{\n\t\"s\": \"q\\\"{,}\",\n\t\"t\": \"\\\\\"\n}")]
    public void Pretty_printing_leaves_string_contents_alone(string compact, string expected)
    {
        string pretty = JsonUtility.PrettyPrintJson(compact);
        Assert.Equal(expected, pretty);
        using var fx = new FrameworkFixture();
        // Parsing the indented text and writing it again must give the compact form, so the added
        // whitespace changed no content.
        Assert.Equal(compact, Maltrove.Json.GetJsonFromPropertyTree(Maltrove.Json.GetPropertyTreeFromJson(pretty)));
    }

    [Fact]
    public void Parsing_a_body_from_a_start_position_hands_back_the_closing_bracket()
    {
        using var fx = new FrameworkFixture();
        const string text = "xx[1,{\"a\":2}]yy";
        int end = 0;
        // Position 3 is just past the opening bracket at 2. On return, end is 12, the index of the
        // matching closing bracket and not the one after it, so a caller that goes on reading has
        // to step over it.
        PropertyTree tree = JsonParser.ParseJsonToPropertyTree(text, 3, ref end);
        Assert.True(tree.HasSequentialLayout);
        Assert.Equal(']', text[end]);
        Assert.Equal("[1,{\"a\":2}]", Maltrove.Json.GetJsonFromPropertyTree(tree));
    }

    [Fact]
    public void Paths_resolve_through_subtrees_and_report_a_missing_first_segment()
    {
        using var fx = new FrameworkFixture();
        PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson("""{"a":{"b":{"c":"1"}},"x/y":"whole"}""");
        Assert.Equal("1", tree.GetProperty("a/b/c")!.Value);
        // A key that itself contains a slash is found whole, although x/y could also be read as a
        // path.
        Assert.Equal("whole", tree.GetProperty("x/y")!.Value);
        Assert.True(tree.ContainsPropertyTreeKey("a/b"));
        // A path whose first segment is missing gives null and a warning, not an exception.
        Assert.Null(tree.GetProperty("missing/c"));
        Assert.Contains("Requested path missing/c cannot be resolved in property tree ", fx.Warnings);

        // The overload with a default creates what is missing: the levels new and deep, and a leaf
        // holding d. The written tree below shows that they stay.
        Assert.Equal("d", tree.GetProperty("new/deep/leaf", "d").Value);
        Assert.Equal("""{"x/y":"whole","a":{"b":{"c":"1"}},"new":{"deep":{"leaf":"d"}}}""", Maltrove.Json.GetJsonFromPropertyTree(tree));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "plain")]
    [InlineData("a\"b\\c/d", "a\\\"b\\\\c/d")]
    [InlineData("\u0001\u007f\u200c\ufeff\uffff", "\\u0001\\u007f\\u200c\\ufeff\\uffff")]
    [InlineData("\u0600\u070f\u17b4\u2060", "\\u0600\\u070f\\u17b4\\u2060")]
    public void Escape_table(string raw, string escaped) => Assert.Equal(escaped, Maltrove.Json.Escape(raw));

    [Fact]
    public void Large_documents_with_repeated_keys_round_trip_and_still_catch_duplicates()
    {
        using var fx = new FrameworkFixture();
        var builder = new System.Text.StringBuilder("[");
        for (int i = 0; i < 600; i++)
        {
            builder.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(i).Append(",\"name\":\"n").Append(i).Append("\",\"on\":true,\"tags\":[\"a\",null]}");
        }

        string text = builder.Append(']').ToString();
        // Keeps the document above 16 KiB if the record text or the count is ever changed.
        Assert.True(text.Length > 16 * 1024);
        PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson(text);
        // The records round-trip exactly because tags, their one subtree, already stands after the
        // leaves.
        Assert.Equal(text, Maltrove.Json.GetJsonFromPropertyTree(tree));
        // Checks for the same string object, not equal text: records 0 and 599 must share one
        // instance of their first key, id.
        Assert.Same(tree.GetPropertyTree("0")!.Properties.Keys.First(), tree.GetPropertyTree("599")!.Properties.Keys.First());

        // Repeats on in each record, so sharing keys between records must not hide a repeat within
        // one.
        string duplicated = text.Replace("\"on\":true", "\"on\":true,\"on\":false", StringComparison.Ordinal);
        using var strict = new FrameworkFixture(throwExceptions: true);
        Assert.Throws<InvalidJsonFormatException>(() => Maltrove.Json.GetPropertyTreeFromJson(duplicated));
    }

    [Theory]
    [InlineData("""{"a":1,"a":2}""", "1")]
    [InlineData("""{"a":{},"a":2}""", "{}")]
    [InlineData("""{"a":1,"a":[]}""", "1")]
    [InlineData("""{"a":[],"a":{"b":1}}""", "[]")]
    public void Duplicate_keys_in_large_objects_keep_the_first_and_every_other_member(string pair, string kept)
    {
        // Enough other members that repeated keys are looked up through an index, not by a scan.
        string others = string.Concat(Enumerable.Range(0, 20).Select(i => $"\"k{i}\":{i},"));
        // pair[1..] drops the opening brace of the pair, and others ends in a comma, so the text
        // reads {"k0":0, ... "k19":19,"a":1,"a":2}.
        string text = "{" + others + pair[1..];
        using var fx = new FrameworkFixture();
        PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson(text);
        // Twenty k members and a single a; the repeat must not be counted.
        Assert.Equal(21, tree.Count);
        Assert.Equal("19", tree.GetProperty("k19")!.Value);
        // GetPropertyTree gives null when the kept member is a leaf, and then its value is
        // compared instead.
        Assert.Equal(kept, tree.GetPropertyTree("a") is { } sub ? Maltrove.Json.GetJsonFromPropertyTree(sub) : tree.GetProperty("a")!.Value);
        Assert.Contains(fx.Errors, e => e.Contains("with the same key 'a' already exists", StringComparison.Ordinal));
    }

    [Fact]
    public void A_parsed_tree_writes_and_reads_the_same_before_and_after_its_maps_are_asked_for()
    {
        // The expected order at the top level is the four leaves s, n, b and z, then the subtrees
        // o, e, l and p, while the input mixes them.
        const string Written = """{"s":"x\"y","n":-1.5e3,"b":false,"z":null,"o":{"a":[1,"2",{"c":true}]},"e":{},"l":[],"p":{"q":[0,{"r":"\u0001"}]}}""";
        PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson(""" { "s" : "x\"y", "o":{"a":[1,"2",{"c":true}]}, "n":-1.5e3,"b":false,"z":null,"e":{},"l":[ ],"p":{"q":[{"r":"\u0001"},0]} } """);
        // Must stay ahead of the lookups below, because it tests writing while no map has been
        // asked for.
        Assert.Equal(Written, Maltrove.Json.GetJsonFromPropertyTree(tree));
        Assert.Equal(8, tree.Count);

        SmartProperty<string> leaf = tree.GetProperty("o/a/2/c")!;
        // Walking level by level must reach the same holder as the path, or a change made through
        // one would be missed by the other.
        Assert.Same(leaf, tree.GetPropertyTree("o")!.GetPropertyTree("a")!.GetPropertyTree("2")!.Properties["c"]);
        Assert.Equal(JsonObjectType.Null, ((JsonProperty)tree.GetProperty("z")!).ObjectType);
        Assert.Equal(Written, Maltrove.Json.GetJsonFromPropertyTree(tree));

        // Only the text changes; the leaf stays a Boolean and is written without quotes.
        leaf.Value = "false";
        Assert.True(tree.RemoveProperty("s"));
        Assert.True(tree.RemovePropertyTree("l"));
        Assert.Equal("""{"n":-1.5e3,"b":false,"z":null,"o":{"a":[1,"2",{"c":false}]},"e":{},"p":{"q":[0,{"r":"\u0001"}]}}""", Maltrove.Json.GetJsonFromPropertyTree(tree));
        // Writing moves the leaf ahead of the object in q, but the tree keeps the parsed index:
        // the object was read first, so it is still 0.
        Assert.Equal("\u0001", tree.GetProperty("p/q/0/r")!.Value);
    }

    [Fact]
    public void Threads_writing_a_parsed_tree_while_others_read_it_first_write_it_whole()
    {
        string text = "{" + string.Join(",", Enumerable.Range(0, 400).Select(i => $"\"k{i}\":{i}")) + "}";
        for (int round = 0; round < 20; round++)
        {
            // A new tree is parsed in each round, since a first use can happen just once per tree.
            PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson(text);
            var written = new string?[8];
            using var start = new Barrier(written.Length);
            Thread[] threads = Enumerable.Range(0, written.Length).Select(i => new Thread(() =>
            {
                // The barrier lets the eight threads go together, which makes their first uses
                // likely to overlap.
                start.SignalAndWait();
                // Even threads look up a leaf and odd ones write the tree. Each stores into its
                // own slot, and the asserts read the slots after Join.
                written[i] = i % 2 == 0 ? tree.GetProperty("k399")!.Value : Maltrove.Json.GetJsonFromPropertyTree(tree);
            })).ToArray();
            Array.ForEach(threads, t => t.Start());
            Array.ForEach(threads, t => t.Join());

            Assert.All(written.Where((_, i) => i % 2 == 0), value => Assert.Equal("399", value));
            Assert.All(written.Where((_, i) => i % 2 == 1), json => Assert.Equal(text, json));
        }
    }

    [Fact]
    public void Threads_reading_a_parsed_tree_first_at_once_see_the_same_holders()
    {
        string text = "{" + string.Join(",", Enumerable.Range(0, 200).Select(i => $"\"k{i}\":{i}")) + "}";
        for (int round = 0; round < 20; round++)
        {
            PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson(text);
            var seen = new SmartProperty<string>?[8];
            using var start = new Barrier(seen.Length);
            Thread[] readers = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                seen[i] = tree.GetProperty("k199");
            })).ToArray();
            Array.ForEach(readers, t => t.Start());
            Array.ForEach(readers, t => t.Join());

            // Threads that meet in the first read must all get one holder; with two, a value set
            // through one would not be seen through the other.
            Assert.All(seen, holder => Assert.Same(seen[0], holder));
            Assert.Equal("199", seen[0]!.Value);
        }
    }

    // A parsed level makes its maps when first used; a removal may be that first use. (A level
    // writes its leaves before its subtrees.)
    [Theory]
    [InlineData("", "s", true, """{"n":1,"o":{"b":2,"a":[1]}}""")]
    [InlineData("", "o", false, """{"s":"x","n":1}""")]
    [InlineData("o", "b", true, """{"s":"x","n":1,"o":{"a":[1]}}""")]
    [InlineData("o", "a", false, """{"s":"x","n":1,"o":{"b":2}}""")]
    public void A_removal_may_be_the_first_use_of_a_parsed_level(string level, string key, bool leaf, string expected)
    {
        PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson("""{"s":"x","o":{"a":[1],"b":2},"n":1}""");
        // For level o the root is used on the way, but o itself is not read before the removal.
        PropertyTree target = level.Length == 0 ? tree : tree.GetPropertyTree(level)!;

        // The result must be true although the level had not been used yet: the removal has to see
        // the parsed members.
        Assert.True(leaf ? target.RemoveProperty(key) : target.RemovePropertyTree(key));
        Assert.False(target.ContainsKey(key));
        Assert.Equal(expected, Maltrove.Json.GetJsonFromPropertyTree(tree));
    }

    // Levels of one shape share their keys: a change to one level's keys is its own.
    [Theory]
    [InlineData("""[{"a":1,"b":2},{"a":3,"b":4}]""", "a")]
    [InlineData("""[[1,2],[3,4]]""", "0")]
    [InlineData("""[{"t":{"x":1}},{"t":{"x":2}}]""", "t")]
    public void A_change_to_the_keys_of_one_parsed_level_leaves_its_like_alone(string text, string key)
    {
        PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson(text);
        PropertyTree first = tree.GetPropertyTree("0")!;
        PropertyTree second = tree.GetPropertyTree("1")!;
        // Tells which kind the row edits: the first two have leaves in each element, the third
        // holds just the subtree t.
        bool leaves = first.Properties.Count > 0;
        // Taken before the change, so that the comparison shows whether the edit of first reached
        // second.
        string before = Maltrove.Json.GetJsonFromPropertyTree(second);

        Assert.True(leaves ? first.RemoveProperty(key) : first.RemovePropertyTree(key));
        // Adding is tested along with removing, with a leaf and a subtree, since either could
        // write into shared keys.
        first.AddProperty("added", new JsonProperty("5", JsonObjectType.Number));
        first.AddPropertyTree("more", new PropertyTree());

        Assert.Equal(before, Maltrove.Json.GetJsonFromPropertyTree(second));
        Assert.Contains(key, leaves ? second.Properties.Keys : second.PropertyTrees.Keys);
        Assert.DoesNotContain(key, leaves ? first.Properties.Keys : first.PropertyTrees.Keys);
        // A later parse must get its index keys intact too, even after the second row removed key
        // 0 from a level.
        Assert.Equal(["0", "1", "2"], Maltrove.Json.GetPropertyTreeFromJson("[7,8,9]").Properties.Keys);
    }
}
