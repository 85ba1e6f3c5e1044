/*
 * Checks that runtimes opened in one process share the parsed form of a document, yet get records
 * and templates of their own, and that a changed file is read again. Open starts a host over the
 * common scratch content with the same type set, and InARuntime wraps one use of such a host. The
 * first test keeps two hosts alive together, while the second runs them one after the other with a
 * file rewritten in between.
 */
using System.Reflection;
using Gloamery.Engine.Documents;
using Xunit;
using static Gloamery.Engine.Tests.Documents.DocFixtures;

namespace Gloamery.Engine.Tests.Documents;

/// <summary>A document is read once per process: each new runtime builds from the same parse, with assets of its own.</summary>
public sealed class SharedDocumentTests : IDisposable
{
    /// <summary>
    /// Plan is not public, so reflection reaches it; if it is renamed, GetProperty gives null and
    /// the sharing check fails.
    /// </summary>
    private static readonly PropertyInfo PlanOf = typeof(Template).GetProperty("Plan", BindingFlags.NonPublic | BindingFlags.Instance)!;

    private readonly IoScratch _io = new();
    private readonly DocumentTypeSet _types = new DocumentTypeSet().Register([typeof(Sample), typeof(Probe)]);

    public void Dispose() => _io.Dispose();

    [Fact]
    public void The_next_runtime_builds_from_the_same_parse_but_links_its_own_records_and_templates()
    {
        _io.WriteContent("Episodes/E1.json", """{ "type": "Sample", "fields": { "value": 1, "prefab": { "$asset": "Templates/Card" } } }""");
        _io.WriteContent("Templates/Card.json", """{ "nodes": [ { "name": "card" } ] }""");

        // Both runtimes open at once (the second is current), so nothing is cleared in between.
        using var first = Open();
        using var second = Open();
        var firstRecord = Library(first).LoadRecord<Sample>("Episodes/E1");
        var secondRecord = Library(second).LoadRecord<Sample>("Episodes/E1");

        Assert.NotSame(firstRecord, secondRecord);
        Assert.NotSame(firstRecord.prefab, secondRecord.prefab);
        // The templates differ but their Plan is one object, which is what shows that the parse
        // was shared.
        Assert.Same(PlanOf.GetValue(firstRecord.prefab!), PlanOf.GetValue(secondRecord.prefab!));
        Assert.Same(second.Runtime, secondRecord.prefab!.InstantiateRoot().Runtime);
    }

    [Theory]
    [InlineData("Scenes/Main.json", """{ "nodes": [ { "name": "changed", "include": "Parts/Panel" } ] }""", "changed", "panel")]
    [InlineData("Parts/Panel.json", """{ "nodes": [ { "name": "new panel" } ] }""", "host", "new panel")]
    public void A_document_or_an_include_changed_on_disk_is_read_again(string changedFile, string changedText, string root, string child)
    {
        _io.WriteContent("Scenes/Main.json", """{ "nodes": [ { "name": "host", "include": "Parts/Panel" } ] }""");
        _io.WriteContent("Parts/Panel.json", """{ "nodes": [ { "name": "panel" } ] }""");
        Assert.Equal(("host", "panel"), InARuntime(Build));

        var file = _io.WriteContent(changedFile, changedText);
        // Puts the write time a minute ahead, so the change shows in the timestamp even if both
        // writes fall within one clock tick of the file system.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));

        Assert.Equal((root, child), InARuntime(Build));
    }

    private static (string Root, string Child) Build(DocumentLibrary library)
    {
        var node = library.LoadTemplate("Scenes/Main").InstantiateRoot();
        return (node.Name, node.Transform.Children[0].Node.Name);
    }

    private static DocumentLibrary Library(HeadlessHost host) => host.Runtime.GetModule<DocumentLibrary>();

    private HeadlessHost Open()
    {
        // A new data directory for each host keeps two hosts that are open at once from sharing
        // files there.
        var host = new HeadlessHost(new EngineOptions { ContentRoot = _io.Content, DataDirectory = Path.Combine(_io.Data, Guid.NewGuid().ToString("N")) });
        DocumentScenes.Use(host.Runtime);
        Library(host).Types = _types;
        return host;
    }

    /// <summary>
    /// The host is disposed before the result reaches the caller, so use should return plain
    /// values, as Build does with its two names.
    /// </summary>
    private T InARuntime<T>(Func<DocumentLibrary, T> use)
    {
        using var host = Open();
        return use(Library(host));
    }
}
