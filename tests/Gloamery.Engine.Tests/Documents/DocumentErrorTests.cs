/*
 * Pins down how a bad document is reported: a DocumentException whose message starts with the
 * document's path and the JSON path of the fault, followed by the problem. A theory runs a table
 * of broken scenes, many of them built by wrapping a few fields in the Mover helper, and the
 * scratch writes and checks each one. The separate tests cover full type names that load, record
 * documents, and references between documents, where it matters which document the error names.
 */
using Gloamery.Engine.Documents;
using Xunit;

namespace Gloamery.Engine.Tests.Documents;

public sealed class DocumentErrorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every row of the table has a
    /// scratch of its own and can reuse the document name "Bad".
    /// </summary>
    private readonly DocumentScratch _docs = new();

    public void Dispose() => _docs.Dispose();

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the three braces around fields are
    /// one literal brace plus the insertion: passing "count": 2 yields "fields": {"count": 2}. The
    /// extra text lands after the node's closing brace but inside the list, so it must begin with a
    /// comma. The mover comes first in the first node, which is why so many expected paths run
    /// through $.nodes[0].components[0].fields.
    /// </summary>
    private static string Mover(string fields, string extra = "") =>
        $$"""[ { "name": "m", "id": "m", "components": [ { "type": "Mover", "id": "mover", "fields": {{{fields}}} }, { "type": "Recorder", "id": "rec" } ] }{{extra}} ]""";

    // "k0": 0, "k1": 1, ... (a fields object with that many keys, all different).
    private static string Keys(int count) => string.Join(", ", Enumerable.Range(0, count).Select(i => $"\"k{i}\": {i}"));

    /// <summary>
    /// A row holds the node list, the expected JSON path and a piece of the message. Some rows sit
    /// on an edge: layer 32 is one past the top, 3000000000 exceeds the int maximum of 2147483647,
    /// and the string "7" is refused as a Mood although Terrified has the value 7. Keys(16) makes
    /// k0 to k15, so the added k15 repeats the last key, while Keys(40) with k3 repeats an early
    /// one. None of these keys is a Mover field, yet the repeated key is the error expected, so it
    /// must win over the unknown names.
    /// </summary>
    public static TheoryData<string, string, string> BadScenes => new()
    {
        // Unknown names: type, field, method, reference.
        { """[ { "components": [ { "type": "Nope" } ] } ]""", "$.nodes[0].components[0].type", "unknown type 'Nope'" },
        { Mover("\"sped\": 3"), "$.nodes[0].components[0].fields.sped", "no field 'sped' on Mover" },
        { Mover("\"Speed\": 3"), "$.nodes[0].components[0].fields.Speed", "no field 'Speed' on Mover" },
        { Mover("\"ReadOnlyCount\": 3"), "$.nodes[0].components[0].fields.ReadOnlyCount", "no field 'ReadOnlyCount'" },
        { Mover("""  "onHit": [ { "target": { "$ref": "rec" }, "method": "Pong" } ] """), "$.nodes[0].components[0].fields.onHit[0].method", "no public method 'Pong' without arguments on Recorder" },
        { Mover("""  "onHit": [ { "target": { "$ref": "m" }, "method": "Pong", "arg": 1 } ] """), "$.nodes[0].components[0].fields.onHit[0].method", "no public method 'Pong' with one argument on node 'm'" },
        { Mover("""  "partner": { "$ref": "ghost" } """), "$.nodes[0].components[0].fields.partner", "no node or component with id 'ghost'" },
        { Mover("""  "onHit": [ { "target": { "$ref": "ghost" }, "method": "Ping" } ] """), "$.nodes[0].components[0].fields.onHit[0].target", "no node or component with id 'ghost'" },

        // Wrong kinds and bad values.
        { Mover("""  "onHit": [ { "target": { "$ref": "rec" }, "method": "Say", "arg": 3 } ] """), "$.nodes[0].components[0].fields.onHit[0].arg", "wrong argument kind: Recorder.Say takes (String), not an int" },
        { Mover("""  "onHit": [ { "target": { "$ref": "rec" }, "method": "Count", "arg": 2.5 } ] """), "$.nodes[0].components[0].fields.onHit[0].arg", "wrong argument kind: Recorder.Count takes (Int32), not a float" },
        { Mover("""  "onHit": [ { "target": { "$ref": "rec" }, "method": "Pick", "arg": { "$ref": "rec" } } ] """), "$.nodes[0].components[0].fields.onHit[0].arg", "wrong argument kind" },
        { Mover("""  "onHit": [ { "target": { "$ref": "rec" }, "method": "Ping", "extra": 1 } ] """), "$.nodes[0].components[0].fields.onHit[0].extra", "unknown key 'extra' on a call" },
        { Mover("""  "onHit": { "target": { "$ref": "rec" } } """), "$.nodes[0].components[0].fields.onHit", "an event binding is a list of calls" },
        { Mover("\"speed\": \"fast\""), "$.nodes[0].components[0].fields.speed", "expected a number, found the string \"fast\"" },
        { Mover("\"count\": 2.5"), "$.nodes[0].components[0].fields.count", "2.5 is not an integer" },
        { Mover("\"count\": 3000000000"), "$.nodes[0].components[0].fields.count", "3000000000 is not an integer" },
        { Mover("\"loud\": 1"), "$.nodes[0].components[0].fields.loud", "expected true or false" },
        { Mover("\"offset\": [1, 2]"), "$.nodes[0].components[0].fields.offset", "expected 3 numbers" },
        { Mover("\"tint\": \"#12345\""), "$.nodes[0].components[0].fields.tint", "is not a colour" },
        { Mover("\"mood\": \"Angry\""), "$.nodes[0].components[0].fields.mood", "'Angry' is not a Mood (one of: Calm, Uneasy, Terrified)" },
        { Mover("\"mood\": \"7\""), "$.nodes[0].components[0].fields.mood", "'7' is not a Mood" },
        { Mover("\"mood\": 99"), "$.nodes[0].components[0].fields.mood", "99 is not a value of Mood" },
        { Mover("\"mood\": null"), "$.nodes[0].components[0].fields.mood", "null is not a Mood" },
        { Mover("\"numbers\": [1, \"two\"]"), "$.nodes[0].components[0].fields.numbers[1]", "expected an integer" },
        { Mover("\"stages\": [ { \"PostDelay\": 1, \"Delay\": 2 } ]"), "$.nodes[0].components[0].fields.stages[0].Delay", "no field 'Delay' on Stage" },
        { Mover("\"shape\": { \"size\": 1 }"), "$.nodes[0].components[0].fields.shape", "Shape is abstract; name the record's type with \"$type\"" },
        { Mover("\"shape\": { \"$type\": \"Mover\" }"), "$.nodes[0].components[0].fields.shape.$type", "type 'Mover' is not a Shape" },
        { Mover("\"partner\": { \"$ref\": \"rec\" }"), "$.nodes[0].components[0].fields.partner", "'rec' is a Recorder, which does not fit a Mover" },
        { Mover("\"recorder\": { \"$ref\": \"bare\" }", ", { \"id\": \"bare\" }"), "$.nodes[0].components[0].fields.recorder", "node 'bare' has no Recorder component" },
        { Mover("\"partner\": { \"name\": \"x\" }"), "$.nodes[0].components[0].fields.partner", "takes a reference to a node or component of this document" },
        { Mover("\"partner\": { \"$ref\": \"m\", \"x\": 1 }"), "$.nodes[0].components[0].fields.partner", "stands alone in its object" },
        { Mover("\"sample\": { \"$asset\": \"../outside\" }"), "$.nodes[0].components[0].fields.sample", "refused" },
        { Mover("\"sample\": { \"$asset\": \"Records/Missing\" }"), "$.nodes[0].components[0].fields.sample", "there is no document 'Records/Missing'" },

        // Structure.
        { """[ { "name": "a", "compnents": [] } ]""", "$.nodes[0].compnents", "unknown key 'compnents' on a node" },
        { """[ { "id": "x" }, { "id": "x" } ]""", "$.nodes[1].id", "the id 'x' is used twice" },
        { """[ { "name": "a", "name": "b" } ]""", "$.nodes[0].name", "the key 'name' is given twice" },
        { Mover(Keys(16) + ", \"k15\": 0"), "$.nodes[0].components[0].fields.k15", "the key 'k15' is given twice" },
        { Mover(Keys(40) + ", \"k3\": 0"), "$.nodes[0].components[0].fields.k3", "the key 'k3' is given twice" },
        { """[ { "layer": 40 } ]""", "$.nodes[0].layer", "a layer is an integer from 0 to 31" },
        { """[ { "layer": 32 } ]""", "$.nodes[0].layer", "a layer is an integer from 0 to 31" },
        { """[ { "layer": -1 } ]""", "$.nodes[0].layer", "a layer is an integer from 0 to 31" },
        { """[ { "rotation": [0, 0, 0, 0] } ]""", "$.nodes[0].rotation", "must not be zero" },
        { """[ { "components": [ { "type": "Twin" } ] } ]""", "$.nodes[0].components[0].type", "ambiguous; use the full name" },
        { """[ { "components": [ { "type": "Sample" } ] } ]""", "$.nodes[0].components[0].type", "type 'Sample' is not a component" },
        { """[ { "components": [ { "type": "Bespoke" } ] } ]""", "$.nodes[0].components[0].type", "Bespoke needs a public constructor without parameters" },
        { """[ { "components": [ { "fields": {} } ] } ]""", "$.nodes[0].components[0]", "a component needs a \"type\"" },
        { """[ { "children": { "name": "x" } } ]""", "$.nodes[0].children", "\"children\" must be a list" },
        { """[ { "name": "a" } """, "$", "not valid JSON" },
    };

    /// <summary>
    /// An unknown key is located by its own path, a missing one by the object that lacks it: the
    /// misspelt compnents gives $.nodes[0].compnents, while a component without a type gives
    /// $.nodes[0].components[0]. Text that does not parse is placed at the root, so the unclosed
    /// list is reported at a bare $.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadScenes))]
    public void Bad_documents_fail_with_the_document_path_and_the_json_path(string nodes, string jsonPath, string problem)
    {
        _docs.Scene("Bad", nodes);

        _docs.AssertSceneFails("Bad", jsonPath, problem);
    }

    [Fact]
    public void Full_names_settle_an_ambiguous_short_name()
    {
        // The first name joins nested types with plus signs, as reflection does, and the second
        // with dots, as C# source does. Both spellings must be accepted.
        _docs.Scene("Twins", """
            [ { "components": [
                { "type": "Gloamery.Engine.Tests.Documents.DocFixtures+Left+Twin" },
                { "type": "Gloamery.Engine.Tests.Documents.DocFixtures.Right.Twin" } ] } ]
            """);

        var node = _docs.Library.LoadTemplate("Scenes/Twins").InstantiateRoot();

        // The twins are unrelated classes, so finding both on one node shows that each name led to
        // its own type and not twice to the same one.
        Assert.NotNull(node.GetComponent<DocFixtures.Left.Twin>());
        Assert.NotNull(node.GetComponent<DocFixtures.Right.Twin>());
    }

    [Fact]
    public void A_record_document_refuses_references_to_nodes_and_names_its_own_path()
    {
        // A $ref names an id among the nodes of its own document. A record document holds a type
        // and fields only, so even a well-formed reference has nothing to point at.
        _docs.Write("Records/Bad", """{ "type": "Sample", "fields": { "next": { "$ref": "x" } } }""");

        var ex = Assert.Throws<DocumentException>(() => _docs.Library.LoadRecord<DocFixtures.Sample>("Records/Bad"));

        // The record is asked for as "Records/Bad", but the error must give the path with its
        // content folder and .json ending.
        Assert.StartsWith("content/Records/Bad.json at $.fields.next: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains("has no nodes", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_document_referred_to_fails_the_one_that_refers_to_it()
    {
        _docs.Write("Records/Broken", """{ "type": "Sample", "fields": { "valeu": 1 } }""");
        _docs.Scene("Uses", Mover("""  "sample": { "$asset": "Records/Broken" } """));

        // Reading alone must throw: no node is instantiated here, so a template with a broken
        // reference is never handed out to fail later.
        var ex = Assert.Throws<DocumentException>(() => _docs.Library.ReadTemplate("Scenes/Uses"));

        // The blame goes to Records/Broken, where the misspelt field stands, and not to
        // Scenes/Uses, whose own reference is well formed.
        Assert.StartsWith("content/Records/Broken.json at $.fields.valeu: no field 'valeu' on Sample", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Of_several_bad_documents_a_template_refers_to_the_first_it_names_is_reported()
    {
        // A template's references are read side by side; the problem reported is still the one a
        // read in the template's own order meets first.
        _docs.Write("Records/Good", """{ "type": "Sample", "fields": { "value": 1 } }""");
        _docs.Write("Records/BrokenA", """{ "type": "Sample", "fields": { "valeu": 1 } }""");
        _docs.Write("Records/BrokenB", """{ "type": "Sample", "fields": { "vlaue": 1 } }""");
        // Each result is one more node for the scene's list. It starts with a comma because it is
        // appended through the extra argument of Mover.
        static string Uses(string name, string record) =>
            $$""", { "name": "{{name}}", "components": [ { "type": "Mover", "fields": { "sample": { "$asset": "{{record}}" } } } ] }""";
        // In document order the references are Good, BrokenA, BrokenB and Missing, so BrokenA is
        // the first that can fail. The good one in front shows that the choice follows the first
        // failure, not the first reference.
        _docs.Scene("Uses", Mover("""  "sample": { "$asset": "Records/Good" } """, Uses("a", "Records/BrokenA") + Uses("b", "Records/BrokenB") + Uses("c", "Records/Missing")));

        // One pass could give the right answer by lucky timing, since the reads may finish in a
        // different order each time. Repeating also checks that an earlier failure does not change
        // the report.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var ex = Assert.Throws<DocumentException>(() => _docs.Library.ReadTemplate("Scenes/Uses"));

            Assert.StartsWith("content/Records/BrokenA.json at $.fields.valeu: no field 'valeu' on Sample", ex.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_record_of_another_type_where_one_is_expected_is_refused()
    {
        // This record is valid in itself, as OtherRecord has a value field, so the mismatch with
        // the Sample field is all that can fail.
        _docs.Write("Records/Other", """{ "type": "OtherRecord", "fields": { "value": 1 } }""");
        _docs.Scene("Uses", Mover("""  "sample": { "$asset": "Records/Other" } """));

        var ex = Assert.Throws<DocumentException>(() => _docs.Library.ReadTemplate("Scenes/Uses"));

        // Here the fault lies in the reference, so the path is that of the referring field, and
        // the record's document appears only in the problem text.
        Assert.Equal("$.nodes[0].components[0].fields.sample", ex.JsonPath);
        Assert.Contains("content/Records/Other.json holds a OtherRecord, not a Sample", ex.Message, StringComparison.Ordinal);
    }
}
