/*
 * Checks that a node's "include" pulls the nodes of another content document in beneath the
 * including node, and that a bad include is reported where it went wrong. Each test writes small
 * JSON documents into its own scratch content folder, then loads or parses the outer one. Good
 * cases compare the built node tree and the wake log; bad ones go through AssertSceneFails, which
 * compares document path, JSON path and problem text. Included parts have to be on disk before the
 * outer document is read.
 */
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Xunit;
using static Gloamery.Engine.Tests.Documents.DocFixtures;

namespace Gloamery.Engine.Tests.Documents;

/// <summary>A node's "include" pastes another document's nodes in as its children, one id namespace for both.</summary>
public sealed class DocumentIncludeTests : IDisposable
{
    private readonly DocumentScratch _docs = new();

    /// <summary>
    /// The log is static and outlives a test instance, so the exact comparison of its lines needs
    /// it emptied first.
    /// </summary>
    public DocumentIncludeTests() => Probe.Log.Clear();

    public void Dispose() => _docs.Dispose();

    [Fact]
    public void Included_nodes_become_children_and_refer_both_ways_and_wake_as_if_written_inline()
    {
        // The panel's peer names "host", an id that only the including scene defines, while the
        // host points back at "panel".
        _docs.Write("Parts/Panel", """
            { "nodes": [ { "name": "panel", "components": [ { "type": "Probe", "id": "panel", "fields": { "word": "in", "peer": { "$ref": "host" } } } ] } ] }
            """);
        _docs.Scene("Main", """
            [ { "name": "host", "components": [ { "type": "Probe", "id": "host", "fields": { "word": "out", "peer": { "$ref": "panel" } } } ],
                "children": [ { "name": "own" } ], "include": "Parts/Panel" },
              { "name": "after", "components": [ { "type": "Probe", "fields": { "word": "last" } } ] } ]
            """);

        var roots = Resources.Load<Template>("Scenes/Main")!.Instantiate();

        // Children written inline come before the included ones.
        Assert.Equal(["own", "panel"], roots[0].Transform.Children.Select(c => c.Node.Name));
        // Nodes wake depth first, each followed by its own enable, and the included panel comes
        // before the next root. The host already prints "panel:in" although the panel wakes later,
        // so fields and references across both documents are set before the first wake.
        Assert.Equal(
            ["host.wake word=out peer=panel:in", "host.enable", "panel.wake word=in peer=host:out", "panel.enable", "after.wake word=last peer=-", "after.enable"],
            Probe.Log);
    }

    /// <summary>
    /// Each row holds the scene's node list, the expected JSON path and a piece of the problem
    /// text. A fault in finding, opening or parsing the included document stays at ".include"; a
    /// fault within it adds the file in brackets and goes on from there, as in
    /// "$.nodes[0].include(content/Parts/Typo.json).nodes[0]...".
    /// </summary>
    public static TheoryData<string, string, string> BadIncludes => new()
    {
        { """[ { "include": "Parts/Missing" } ]""", "$.nodes[0].include", "cannot include \"Parts/Missing\": there is no such document" },
        { """[ { "include": "../Outside" } ]""", "$.nodes[0].include", "refused" },
        { """[ { "include": "Scenes/Bad" } ]""", "$.nodes[0].include", "'Scenes/Bad' includes itself (through" },
        { """[ { "include": "Parts/Loop" } ]""", "$.nodes[0].include(content/Parts/Loop.json).nodes[0].include", "'Parts/Loop' includes itself" },
        { """[ { "include": "Parts/Typo" } ]""", "$.nodes[0].include(content/Parts/Typo.json).nodes[0].components[0].fields.wrod", "no field 'wrod' on Probe" },
        { """[ { "id": "twice", "include": "Parts/Twice" } ]""", "$.nodes[0].include(content/Parts/Twice.json).nodes[0].id", "the id 'twice' is used twice" },
        { """[ { "include": "Parts/Record" } ]""", "$.nodes[0].include(content/Parts/Record.json)", "an included document is a scene or template" },
        { """[ { "include": 3 } ]""", "$.nodes[0].include", "expected a string" },
        { """[ { "include": "Parts/Broken" } ]""", "$.nodes[0].include", "content/Parts/Broken.json is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadIncludes))]
    public void A_bad_include_fails_the_including_document_with_a_path_through_the_include(string nodes, string jsonPath, string problem)
    {
        // The scene's include of this part is legal; the part's own include closes the circle, so
        // the error sits one level down.
        _docs.Write("Parts/Loop", """{ "nodes": [ { "include": "Parts/Loop" } ] }""");
        _docs.Write("Parts/Typo", """{ "nodes": [ { "components": [ { "type": "Probe", "fields": { "wrod": "x" } } ] } ] }""");
        _docs.Write("Parts/Twice", """{ "nodes": [ { "id": "twice" } ] }""");
        // Valid JSON, but a record without nodes, so it gets past parsing and fails on the kind of
        // document.
        _docs.Write("Parts/Record", """{ "type": "Sample", "fields": {} }""");
        _docs.Write("Parts/Broken", """{ "nodes": [ """);
        // The row that includes "Scenes/Bad" relies on this name to make the scene include itself.
        _docs.Scene("Bad", nodes);

        _docs.AssertSceneFails("Bad", jsonPath, problem);
    }

    [Fact]
    public void One_document_may_be_included_by_several_nodes_and_at_several_depths()
    {
        // The lamp has no id, so repeating it cannot clash in the shared id namespace.
        _docs.Write("Parts/Lamp", """{ "nodes": [ { "name": "lamp" } ] }""");
        _docs.Write("Parts/Pair", """{ "nodes": [ { "name": "left", "include": "Parts/Lamp" }, { "name": "right", "include": "Parts/Lamp" } ] }""");
        _docs.Scene("Main", """[ { "name": "a", "include": "Parts/Lamp" }, { "name": "b", "include": "Parts/Pair" } ]""");

        var roots = Resources.Load<Template>("Scenes/Main")!.Instantiate();

        Assert.Equal("lamp", roots[0].Transform.Children.Single().Node.Name);
        // The "left" and "right" nodes are stepped over; their own children are the two lamps.
        Assert.Equal(["lamp", "lamp"], roots[1].Transform.Children.SelectMany(side => side.Children).Select(c => c.Node.Name));
    }

    [Fact]
    public void A_template_read_from_text_includes_from_the_content_folder()
    {
        _docs.Write("Parts/Panel", """{ "nodes": [ { "name": "panel" } ] }""");

        // The outer text has no file of its own, so the include path can only be resolved against
        // the content folder.
        var roots = _docs.Library.ParseTemplate("""{ "nodes": [ { "name": "host", "include": "Parts/Panel" } ] }""").Instantiate();

        Assert.Equal("panel", roots[0].Transform.Children.Single().Node.Name);
    }
}
