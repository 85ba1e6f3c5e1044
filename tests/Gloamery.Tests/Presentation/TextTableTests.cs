/*
 * Checks how TextManager turns a JSON table into texts looked up by key, and what it does when
 * that table is broken. Manager builds a component with the given JSON already set, and the tests
 * then ask it for keys; two tests call TextManager.ParseTable directly, with a source name that
 * must come back in the error. PresentationWorld supplies the running engine and the log, which
 * the tests read for the number, level and wording of messages. Hostile and Repeated build the
 * awkward tables that the last theory picks by name.
 */
using Gloamery.Engine;
using Xunit;

namespace Gloamery.Tests.Presentation;

public sealed class TextTableTests : IDisposable
{
    private readonly PresentationWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The JSON has to be in place before the component wakes, so it is assigned while waking is
    /// deferred. Returning from inside the using block ends the deferral first, so the caller gets
    /// a manager that has already read its table.
    /// </summary>
    private static TextManager Manager(string json)
    {
        var node = new SceneNode("Texts");
        using (node.Runtime.DeferWake())
        {
            var m = node.AddComponent<TextManager>();
            m.defaultText = json;
            return m;
        }
    }

    /// <summary>
    /// Lookup is case-sensitive and falls back to the key itself: E1_INTRO does not match e1_intro
    /// and comes back unchanged. The empty key comes back empty although the table has an entry for
    /// it, and a key listed twice keeps its first value.
    /// </summary>
    [Theory]
    [InlineData("e1_intro", "Who left the lamp on?")]
    [InlineData("E1_INTRO", "E1_INTRO")]
    [InlineData("not in the table", "not in the table")]
    [InlineData("", "")]
    [InlineData("twice", "first")]
    public void Keys_come_back_as_their_text_or_unchanged(string key, string expected)
    {
        // The comma after the last entry is part of the input: the table must still load with it.
        var m = Manager("""
            { "Texts": [
              { "Key": "e1_intro", "Value": "Who left the lamp on?" },
              { "Key": "", "Value": "empty key" },
              { "Key": "twice", "Value": "first" },
              { "Key": "twice", "Value": "second" },
            ] }
            """);
        Assert.Equal(expected, m.GetTextByKey(key));
        // Only "twice" is repeated in the table, so one line is expected whichever key was asked
        // for.
        Assert.Equal(1, _w.Log.Lines.Count(l => l.Message.Contains("repeats", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Besides text that does not parse, a table counts as broken when its root is a list or when
    /// no property is named exactly Texts; "texts" and "TEXTS" do not match.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{ "texts": [ { "Key": "e1_intro", "Value": "Who left the lamp on?" } ] }""")]
    [InlineData("""{ "TEXTS": [] }""")]
    public void A_broken_table_is_logged_and_shows_keys_as_they_are(string json)
    {
        var m = Manager(json);
        Assert.Equal("e1_intro", m.GetTextByKey("e1_intro"));
        Assert.True(_w.Log.Contains(LogLevel.Error, "text table"));
    }

    [Theory]
    [InlineData("{ \"Texts\": [\n  { \"Key\": \"e1_\\udc00\", \"Value\": \"x\" } ] }", "line 2, column 12")]
    [InlineData("{ \"Texts\": [\n  { \"Key\": \"e1_intro\", \"Value\": \"\\ud800\" } ] }", "line 2, column 33")]
    [InlineData("{ \"\\udc00\": [] }", "line 1, column 3")]
    public void Escapes_that_are_not_text_are_one_line_naming_the_place_and_the_keys_show_as_they_are(string json, string place)
    {
        var list = TextManager.ParseTable(json, "Texts/table.json");

        Assert.Empty(list.Texts);
        var error = Assert.Single(_w.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains($"Texts/table.json holds an escape that is not text at {place}", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// Repeated writes count * 2 entries and takes the index modulo count, so a count of 2 gives
    /// keys 0, 1, 0, 1. It puts each key into the JSON as it is, so a key with special characters
    /// must arrive already escaped.
    /// </summary>
    private static string Hostile(string name) => name switch
    {
        "a broken literal holding line breaks" => """{ "Texts": [ { "Key": "k", "Value": tru""" + HostileText.ForgedLine + "} ] }",
        "a lone surrogate as a real char in a value" => """{ "Texts": [ { "Key": "k", "Value": "a""" + HostileText.LoneSurrogate + "\" } ] }",
        "a lone surrogate as a real char in a key" => "{ \"Texts\": [ { \"Key\": \"k\", \"Va" + HostileText.LoneSurrogate + "lue\": \"v\" } ] }",
        "a list nested 200,000 deep" => """{ "Texts": """ + HostileText.Nested() + " }",
        "a misspelled list name holding a line break" => """{ "TEXTS": [], "texts\n": [] }""",
        "a repeated key holding a forged line" => Repeated(1, i => "k" + HostileText.ForgedLineEscaped),
        "20 repeated keys of 1,000 characters" => Repeated(20, i => i + new string('x', 1_000)),
        "10,000 repeated keys" => Repeated(10_000, i => "key" + i),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    // Every key named twice.
    private static string Repeated(int count, Func<int, string> key) =>
        """{ "Texts": [""" + string.Join(",", Enumerable.Range(0, count * 2).Select(i => $$"""{ "Key": "{{key(i % count)}}", "Value": "v" }""")) + "] }";

    [Theory]
    [InlineData("a broken literal holding line breaks", true)]
    [InlineData("a lone surrogate as a real char in a value", true)]
    [InlineData("a lone surrogate as a real char in a key", true)]
    [InlineData("a list nested 200,000 deep", true)]
    [InlineData("a misspelled list name holding a line break", true)]
    [InlineData("a repeated key holding a forged line", false)]
    [InlineData("20 repeated keys of 1,000 characters", false)]
    [InlineData("10,000 repeated keys", false)]
    public void A_hostile_table_gives_short_single_log_lines_and_never_throws(string name, bool unusable)
    {
        var m = Manager(Hostile(name));

        // An unusable table is empty, every key shown as it is; a table with repeats keeps its first texts.
        Assert.Equal(unusable, m.defaultTextDict.Count == 0);
        var logged = _w.Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToList();
        Assert.Contains(logged, l => l.Contains("text table", StringComparison.Ordinal));
        Assert.Empty(HostileText.Problems(logged));
    }

    [Fact]
    public void A_lone_surrogate_as_a_real_char_is_an_error_naming_its_place()
    {
        // Here the surrogate stands in the string itself, and the place is that of the character:
        // the opening quote is at column 26, the "a" at 27 and the surrogate at 28.
        var list = TextManager.ParseTable("{ \"Texts\": [\n  { \"Key\": \"k\", \"Value\": \"a" + HostileText.LoneSurrogate + "\" } ] }", "Texts/table.json");

        Assert.Empty(list.Texts);
        var error = Assert.Single(_w.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Texts/table.json holds a character that is not text at line 2, column 28", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_table_survives_scene_loads_and_a_later_manager_removes_itself()
    {
        var first = Manager("""{ "Texts": [ { "Key": "k", "Value": "v" } ] }""");
        _w.Host.Runtime.SceneFlow.LoadNow("Empty");
        _w.Host.Step();
        // The same key with another value, so the last assertion tells whose table is in use.
        var second = Manager("""{ "Texts": [ { "Key": "k", "Value": "other" } ] }""");
        _w.Host.Step();
        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, TextManager.Instance);
        Assert.Equal("v", TextManager.Instance!.GetTextByKey("k"));
    }
}
