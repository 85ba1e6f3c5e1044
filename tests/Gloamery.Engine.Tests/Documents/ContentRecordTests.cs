/*
 * Checks how record documents become shared objects, through both Resources.Load and the library's
 * LoadRecord. Each test writes small JSON documents into its scratch, loads them by resource path
 * and compares object identity as well as values. The two entry points differ on failure:
 * Resources.Load returns null and logs the reason, while LoadRecord throws a DocumentException.
 */
using System.Numerics;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Xunit;
using static Gloamery.Engine.Tests.Documents.DocFixtures;

namespace Gloamery.Engine.Tests.Documents;

public sealed class ContentRecordTests : IDisposable
{
    private readonly DocumentScratch _docs = new();

    public void Dispose() => _docs.Dispose();

    [Fact]
    public void A_record_loads_once_with_its_asset_name_nested_values_and_references_to_other_documents()
    {
        _docs.Write("Episodes/Episode1", """
            { "type": "Sample", "fields": {
                "value": 1, "title": "The Mill",
                "route": [ { "at": [1, 2, 3], "wait": 1 } ],
                "next": { "$asset": "Episodes/Episode2" },
                "prefab": { "$asset": "Templates/Card" } } }
            """);
        _docs.Write("Episodes/Episode2", """{ "type": "Sample", "fields": { "value": 2, "next": { "$asset": "Episodes/Episode1" } } }""");
        _docs.Write("Templates/Card", """{ "nodes": [ { "name": "card" } ] }""");

        var first = Resources.Load<Sample>("Episodes/Episode1")!;

        Assert.Equal(("Episode1", "Episodes/Episode1", 1, "The Mill"), (first.AssetName, first.ResourcePath, first.value, first.title));
        Assert.Equal(new Vector3(1, 2, 3), Assert.Single(first.route).at);
        Assert.Equal("Episode2", first.next!.AssetName);
        // The two episodes name each other, so this holds only if the reference back resolves to
        // the very object being loaded, not to a second copy.
        Assert.Same(first, first.next.next);
        Assert.Same(first, Resources.Load<Sample>("Episodes/Episode1"));
        Assert.Same(first, _docs.Library.LoadRecord<ContentRecord>("Episodes/Episode1"));
        Assert.Equal("card", first.prefab!.InstantiateRoot().Name);
    }

    [Fact]
    public void Asking_for_the_wrong_kind_of_record_gives_null_and_a_logged_reason()
    {
        _docs.Write("Episodes/Episode1", """{ "type": "Sample", "fields": { "value": 1 } }""");
        using var log = new LogCapture();

        Assert.Null(Resources.Load<OtherRecord>("Episodes/Episode1"));
        Assert.Contains(log.Errors, e => e.Contains("content/Episodes/Episode1.json at $: this document holds a Sample, not a OtherRecord", StringComparison.Ordinal));
        // The refused request must not spoil the path: the document still loads as the type it
        // holds.
        Assert.NotNull(Resources.Load<Sample>("Episodes/Episode1"));
    }

    [Fact]
    public void A_record_of_a_failed_load_is_not_kept_pointing_at_the_half_made_one()
    {
        _docs.Write("Episodes/A", """{ "type": "Sample", "fields": { "next": { "$asset": "Episodes/B" }, "notes": { "$asset": "Texts/notes" } } }""");
        _docs.Write("Episodes/B", """{ "type": "Sample", "fields": { "value": 2, "next": { "$asset": "Episodes/A" } } }""");

        var ex = Assert.Throws<DocumentException>(() => _docs.Library.LoadRecord<Sample>("Episodes/A"));
        Assert.Equal("$.fields.notes", ex.JsonPath);
        Assert.Contains("no String at resource path 'Texts/notes'", ex.Message, StringComparison.Ordinal);
        // B's own fields are good, yet it must fail too, because its next leads to A, whose notes
        // are still missing. Had B been kept from the first attempt, this load would succeed and
        // hand out a link to the unfinished A.
        Assert.Throws<DocumentException>(() => _docs.Library.LoadRecord<Sample>("Episodes/B"));

        // Supplying the text lets the same library load A, so the earlier failures must not be
        // remembered.
        _docs.WriteFile("Texts/notes.txt", "mill notes");
        var a = _docs.Library.LoadRecord<Sample>("Episodes/A");
        Assert.Equal("mill notes", a.notes);
        Assert.Same(a, a.next!.next);
        Assert.Same(a.next, _docs.Library.LoadRecord<Sample>("Episodes/B"));
    }
}
