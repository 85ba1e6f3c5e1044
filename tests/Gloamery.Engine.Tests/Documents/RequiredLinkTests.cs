/*
 * Checks that loading refuses a component or record whose [RequiredLink] members are missing,
 * null, dangling or of the wrong kind, and that the error names the JSON path and the problem.
 * Haunt and AllSetBut build the JSON for a scene in which one member at a time is spoiled; the
 * Unset rows pair such text with the expected path and message. Two more tests cover a complete
 * scene, whose links are compared with the nodes they name, and content records loaded by
 * themselves. LinkFixtures holds the types that declare the links.
 */
using Gloamery.Engine.Documents;
using Xunit;

namespace Gloamery.Engine.Tests.Documents;

/// <summary>Links a component declares required are refused at load when a document leaves them unset.</summary>
public sealed class RequiredLinkTests : IDisposable
{
    /// <summary>
    /// Fits each row because the Haunt is the first component of the first node. A missing member
    /// is reported at this object, as there is no member to point at; a bad value is reported one
    /// step deeper, such as at .recorder.
    /// </summary>
    private const string Fields = "$.nodes[0].components[0].fields";

    private readonly DocumentScratch _docs = new();

    public void Dispose() => _docs.Dispose();

    /// <summary>A haunt on node "h" beside a recorder "rec", a bare node "bare" and a second recorder node "r2".</summary>
    private static string Haunt(string fields) =>
        $$"""
        [ { "name": "h", "id": "h", "components": [ { "type": "Haunt", "fields": {{{fields}}} }, { "type": "Recorder", "id": "rec" } ] },
          { "name": "bare", "id": "bare" },
          { "name": "r2", "id": "r2", "components": [ { "type": "Recorder" } ] } ]
        """;

    /// <summary>Every required member of <see cref="LinkFixtures.Haunt"/> set, with <paramref name="name"/> given <paramref name="value"/> (left out when null).</summary>
    private static string AllSetBut(string name, string? value)
    {
        // Values are raw JSON text, joined after their quoted keys without escaping, so a caller
        // must pass valid JSON. The ids they use (rec, bare, r2 and h) come from the nodes that
        // Haunt lays out.
        var fields = new Dictionary<string, string>
        {
            ["recorder"] = """{ "$ref": "rec" }""",
            ["target"] = """{ "$ref": "bare" }""",
            ["crew"] = """[ { "$ref": "rec" }, { "$ref": "r2" } ]""",
            ["lure"] = """{ "node": { "$ref": "bare" } }""",
            ["lures"] = """[ { "node": { "$ref": "h" } } ]""",
        };
        if (value is null)
        {
            // A C# null drops the key altogether, while the string "null" writes a JSON null; the
            // two cases expect different messages and paths.
            fields.Remove(name);
        }
        else
        {
            fields[name] = value;
        }

        return Haunt(string.Join(", ", fields.Select(f => $"\"{f.Key}\": {f.Value}")));
    }

    public static TheoryData<string, string, string> Unset => new()
    {
        // Absent, null, dangling, of the wrong kind.
        { AllSetBut("recorder", null), Fields, "the required link 'recorder' is not set on Haunt" },
        { """[ { "components": [ { "type": "Haunt" } ] } ]""", Fields, "the required link 'recorder' is not set on Haunt" },
        { AllSetBut("recorder", "null"), Fields + ".recorder", "the required link 'recorder' on Haunt must not be null" },
        { AllSetBut("recorder", """{ "$ref": "ghost" }"""), Fields + ".recorder", "no node or component with id 'ghost'" },
        { AllSetBut("recorder", """{ "$ref": "bare" }"""), Fields + ".recorder", "node 'bare' has no Recorder component" },
        { AllSetBut("target", null), Fields, "the required link 'target' is not set on Haunt" },
        { AllSetBut("target", """{ "$ref": "nowhere" }"""), Fields + ".target", "no node or component with id 'nowhere'" },

        // A required list: given, and no item null.
        { AllSetBut("crew", null), Fields, "the required link 'crew' is not set on Haunt" },
        { AllSetBut("crew", """[ { "$ref": "rec" }, null ]"""), Fields + ".crew[1]", "the required links 'crew' on Haunt must not hold null" },

        // A plain record holding a required link: left out, null, or with its link unset.
        { AllSetBut("lure", null), Fields, "'lure' is not set on Haunt: it is a Lure, which has required links (node)" },
        { AllSetBut("lure", "null"), Fields + ".lure", "the required link 'lure' on Haunt must not be null" },
        { AllSetBut("lure", """{ "wait": 2 }"""), Fields + ".lure", "the required link 'node' is not set on Lure" },
        { AllSetBut("lures", """[ { "node": { "$ref": "h" } }, { "wait": 1 } ]"""), Fields + ".lures[1]", "the required link 'node' is not set on Lure" },
    };

    [Theory]
    [MemberData(nameof(Unset))]
    public void A_required_link_left_unset_is_refused_with_the_document_and_json_path(string nodes, string jsonPath, string problem)
    {
        _docs.Scene("Unset", nodes);

        _docs.AssertSceneFails("Unset", jsonPath, problem);
    }

    [Fact]
    public void A_document_that_sets_every_required_link_loads_them_wired()
    {
        // Only lures is replaced, with two items, to show that list order survives and that an
        // item may set wait beside its link.
        _docs.Scene("Set", AllSetBut("lures", """[ { "node": { "$ref": "h" } }, { "node": { "$ref": "r2" }, "wait": 3 } ]"""));

        var roots = _docs.Library.LoadTemplate("Scenes/Set").Instantiate();

        var haunt = roots[0].GetComponent<LinkFixtures.Haunt>()!;
        Assert.Same(roots[0].GetComponent<DocFixtures.Recorder>(), haunt.recorder);
        Assert.Same(roots[1], haunt.target);
        Assert.Equal(["h", "r2"], haunt.crew.Select(r => r.Node.Name));
        Assert.Same(roots[1], haunt.lure.node);
        Assert.Equal(["h", "r2"], haunt.lures.Select(l => l.node.Name));
        // AllSetBut writes neither of these members and neither has to be given, so both keep
        // their null.
        Assert.Null(haunt.optional);
        Assert.Null(haunt.spare);
    }

    [Fact]
    public void A_content_record_that_leaves_a_required_link_unset_is_refused()
    {
        _docs.Write("Records/Given", """{ "type": "Sample", "fields": { "value": 1 } }""");
        _docs.Write("Records/Bare", """{ "type": "Chain", "fields": {} }""");
        _docs.Write("Records/Linked", """{ "type": "Chain", "fields": { "first": { "$asset": "Records/Given" } } }""");

        var ex = Assert.Throws<DocumentException>(() => _docs.Library.LoadRecord<LinkFixtures.Chain>("Records/Bare"));

        // A record has no nodes, so the path in its error starts at $.fields.
        Assert.StartsWith("content/Records/Bare.json at $.fields: the required link 'first' is not set on Chain", ex.Message, StringComparison.Ordinal);
        Assert.Equal(1, _docs.Library.LoadRecord<LinkFixtures.Chain>("Records/Linked").first.value);
    }
}

/// <summary>Components and records with required links.</summary>
public static class LinkFixtures
{
    public sealed class Haunt : Component
    {
        [RequiredLink]
        public DocFixtures.Recorder recorder = null!;

        [RequiredLink]
        public SceneNode target { get; set; } = null!;

        /// <summary>
        /// The empty list given here does not count as set: a document without crew is still
        /// refused, and a null item is reported at its own index, as in crew[1].
        /// </summary>
        [RequiredLink]
        public List<DocFixtures.Recorder> crew = new();

        /// <summary>
        /// Carries no attribute, yet must be given, because Lure has a required link of its own;
        /// the default instance would leave node null.
        /// </summary>
        public Lure lure = new();

        /// <summary>
        /// Items are checked one by one as a Lure, so an item with only wait fails at its own
        /// index, as in lures[1].
        /// </summary>
        public List<Lure> lures = new();

        /// <summary>Declared nullable: may be left out although its record has a required link.</summary>
        public Lure? spare;

        public DocFixtures.Recorder? optional;
    }

    /// <summary>A plain record with a link of its own.</summary>
    public sealed class Lure
    {
        [RequiredLink]
        public SceneNode node = null!;

        public float wait;
    }

    public sealed class Chain : ContentRecord
    {
        [RequiredLink]
        public DocFixtures.Sample first = null!;
    }
}
