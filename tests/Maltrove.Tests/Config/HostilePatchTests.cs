/*
 * Applies broken or oversized patches through ConfigTools.ApplyPatch and checks both what reaches
 * the log and what stays in the configuration. A test sets the configuration text on its own
 * EngineFixture, applies one patch, then reads the errors and warnings that the fixture's
 * Framework collected. HostileText supplies the awkward input and also judges the logged lines.
 * The first two tests cover text the parser refuses; the last covers keys that do not fit a node
 * already in use.
 */
using Gloamery.EngineKit;
using Maltrove.Config;
using Maltrove.Tests.Support;
using Xunit;

namespace Maltrove.Tests.Config;

/// <summary>Remote configuration patches a hostile server could send: refused as before, each in one short line.</summary>
public sealed class HostilePatchTests
{
    [Theory]
    [InlineData("a patch nested 200,000 deep")]
    [InlineData("a bare value holding a forged line")]
    [InlineData("a key holding a forged line")]
    [InlineData("a bare value of 5,000,000 characters")]
    public void A_hostile_patch_is_logged_in_short_lines_without_the_reader_s_stack_trace(string name)
    {
        // The rows carry only a name and the text is built here. The last arm takes any name the
        // others do not match, so a new row without its own arm would run the 5,000,000 character
        // patch.
        var patch = name switch
        {
            "a patch nested 200,000 deep" => "{\"flat\":" + HostileText.Nested() + "}",
            "a bare value holding a forged line" => "{\"flat\": tru" + HostileText.ForgedLine + "}",
            "a key holding a forged line" => "{\"fl" + HostileText.ForgedLine + "at\": \"x\", \"fl" + HostileText.ForgedLine + "at\": \"y\"}",
            _ => "{\"flat\": fal" + HostileText.Flood('s') + "}",
        };
        using var fx = new EngineFixture();
        fx.UseConfigText("""{"flat":"f"}""");

        ConfigTools.ApplyPatch(patch, permanent: true);

        var logged = fx.Framework.Errors.Concat(fx.Framework.Warnings).ToList();
        Assert.NotEmpty(logged);

        // "Unable to apply patch. Invalid json format. Details in exception:\n{0}": its one break is its own.
        Assert.Empty(HostileText.Problems(logged, breaks: 1));
        // Frame lines of a .NET stack trace start with three spaces and "at", so this catches an
        // exception logged in full instead of by type and message.
        Assert.All(logged, l => Assert.DoesNotContain("   at ", l, StringComparison.Ordinal));
    }

    [Fact]
    public void A_patch_nested_too_deep_is_refused_with_the_parser_s_type_and_message()
    {
        using var fx = new EngineFixture();
        fx.UseConfigText("""{"flat":"f"}""");

        ConfigTools.ApplyPatch("{\"flat\":" + HostileText.Nested() + "}", permanent: true);

        // Loading again after a permanent patch and still finding "f" shows that the refusal left
        // the configuration untouched.
        Assert.Equal("f", ConfigTools.LoadConfig().GetProperty("flat")!.Value);
        var error = Assert.Single(fx.Framework.Errors);
        Assert.StartsWith("Unable to apply patch. Invalid json format. Details in exception:\nMaltrove.InvalidJsonFormatException: ", error, StringComparison.Ordinal);
        Assert.Contains("nested deeper than 256 levels", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("an unknown field", "{\"audio\":{\"x@\":1}}")]
    [InlineData("a list index", "{\"audio\":{\"levels\":{\"x@\":7}}}")]
    public void Keys_of_a_patch_to_a_live_node_reach_the_log_escaped(string what, string patch)
    {
        using var fx = new EngineFixture();
        fx.UseConfigText("""{"audio":{"levels":[1,2],"limits":{"a":1}}}""");
        // The node must be deserialized before the patch is applied, because the patch has to meet
        // an object that a caller already holds.
        var audio = ConfigTools.LoadConfig().GetDeserializedPropertyTree<AudioNode>("audio")!;

        // The @ in the rows marks where the forged line goes. It is put in escaped because a raw
        // line break is not valid inside a JSON string.
        ConfigTools.ApplyPatch(patch.Replace("@", HostileText.ForgedLineEscaped, StringComparison.Ordinal), permanent: false);

        // A key such as "x@" is no list index, so its 7 must not land anywhere in the list.
        Assert.Equal([1, 2], audio.levels);
        var logged = fx.Framework.Errors.Concat(fx.Framework.Warnings).ToList();
        Assert.True(logged.Count > 0, what);
        Assert.Empty(HostileText.Problems(logged));
    }
}
