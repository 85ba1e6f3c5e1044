/*
 * Checks how a Template turns a document into live nodes: fields and references first, then wake,
 * enable and start in hierarchy order. The tests write documents to a scratch folder, load them
 * through Resources or the document library, and read the outcome from the nodes and from
 * Probe.Log, a static list of what the probes went through. Further cases cover deferred waking, a
 * copy that fails halfway, templates that refer to each other, parallel reads and documents that
 * cannot be loaded.
 */
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Xunit;
using static Gloamery.Engine.Tests.Documents.DocFixtures;

namespace Gloamery.Engine.Tests.Documents;

public sealed class TemplateInstantiationTests : IDisposable
{
    private readonly DocumentScratch _docs = new();

    /// <summary>
    /// Probe.Log is static and outlives a test instance; without this, entries from an earlier test
    /// would shift the counts and indexes used below.
    /// </summary>
    public TemplateInstantiationTests() => Probe.Log.Clear();

    public void Dispose() => _docs.Dispose();

    /// <summary>
    /// Four nodes, each with a Probe. The peers of parent and child point at each other, so one of
    /// them must refer to a component further down the document; sleeper is inactive and has no
    /// peer.
    /// </summary>
    private const string Family = """
        { "nodes": [
          { "name": "parent", "components": [ { "type": "Probe", "id": "p", "fields": { "word": "up", "peer": { "$ref": "c" } } } ],
            "children": [
              { "name": "child", "components": [ { "type": "Probe", "id": "c", "fields": { "word": "down", "peer": { "$ref": "p" } } } ] },
              { "name": "sleeper", "active": false, "components": [ { "type": "Probe", "fields": { "word": "zz" } } ] } ] },
          { "name": "second", "components": [ { "type": "Probe", "fields": { "word": "two", "peer": { "$ref": "c" } } } ] } ] }
        """;

    [Fact]
    public void Every_field_and_reference_is_set_before_anything_wakes_and_wake_follows_hierarchy_order()
    {
        _docs.Write("Templates/Family", Family);
        var template = Resources.Load<Template>("Templates/Family")!;

        var roots = template.Instantiate();

        Assert.Equal(["parent", "second"], roots.Select(r => r.Name));
        Assert.Equal(
            [
                "parent.wake word=up peer=child:down", "parent.enable",
                "child.wake word=down peer=parent:up", "child.enable",
                "second.wake word=two peer=child:down", "second.enable",
            ],
            Probe.Log);
        _docs.Host.Step();
        // Three active probes each logged a wake and an enable, which makes six entries; start
        // comes only with the first step.
        Assert.Equal(["parent.start", "child.start", "second.start"], Probe.Log.Skip(6));

        roots[0].FindChild("sleeper")!.SetActive(true);
        // Six entries plus three starts fill indexes 0 to 8, so the late wake of sleeper is at 9.
        Assert.Equal("sleeper.wake word=zz peer=-", Probe.Log[9]);
    }

    [Fact]
    public void Templates_instantiate_under_a_parent_and_are_read_once_per_path()
    {
        _docs.Write("Templates/Family", Family);
        var holder = new SceneNode("holder");

        var template = Resources.Load<Template>("Templates/Family")!;
        var roots = template.Instantiate(holder);

        Assert.Same(template, Resources.Load<Template>("Templates/Family"));
        Assert.Same(template, _docs.Library.LoadTemplate("Templates/Family.json"));
        Assert.All(roots, r => Assert.Same(holder, r.Parent));
        Assert.Equal(2, holder.Transform.ChildCount);
        Assert.Equal(4, template.NodeCount);
        // Family has two roots, parent and second, so asking for a single root must throw.
        Assert.Throws<InvalidOperationException>(() => template.InstantiateRoot());
    }

    [Fact]
    public void Inside_a_wake_scope_the_copy_wakes_when_the_scope_ends()
    {
        _docs.Write("Templates/Family", Family);
        var template = _docs.Library.LoadTemplate("Templates/Family");

        using (_docs.Runtime.DeferWake())
        {
            template.Instantiate();
            Assert.Empty(Probe.Log);
        }

        // Three of the four probes wake; sleeper is inactive and stays silent.
        Assert.Equal(3, Probe.Log.Count(l => l.Contains(".wake", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_value_a_field_refuses_fails_the_whole_copy_and_leaves_nothing_behind()
    {
        _docs.Write("Templates/Picky", """
            { "nodes": [
              { "name": "fine", "components": [ { "type": "Probe" } ] },
              { "name": "picky", "components": [ { "type": "Probe" }, { "type": "Picky", "fields": { "Value": -1 } } ] } ] }
            """);
        var template = _docs.Library.LoadTemplate("Templates/Picky");
        var before = _docs.Runtime.ActiveScene.Roots.Count;

        var ex = Assert.Throws<DocumentException>(() => template.Instantiate());

        Assert.Equal("$.nodes[1].components[1].fields.Value", ex.JsonPath);
        Assert.Contains("no negatives", ex.Message, StringComparison.Ordinal);
        Assert.Equal(before, _docs.Runtime.ActiveScene.Roots.Count);
        // The probes on fine and picky come before the refused value, so an empty log shows that
        // nothing wakes until the whole copy is built. The step that follows shows that none was
        // left waiting to start.
        Assert.Empty(Probe.Log);
        _docs.Host.Step();
        Assert.Empty(Probe.Log);
    }

    [Fact]
    public void Templates_refer_to_other_templates_and_may_refer_back()
    {
        _docs.Write("Templates/Ping", """{ "nodes": [ { "name": "ping", "components": [ { "type": "Mover", "fields": { "prefab": { "$asset": "Templates/Pong" } } } ] } ] }""");
        _docs.Write("Templates/Pong", """{ "nodes": [ { "name": "pong", "components": [ { "type": "Mover", "fields": { "prefab": { "$asset": "Templates/Ping" } } } ] } ] }""");

        var ping = Resources.Load<Template>("Templates/Ping")!;
        var pong = ping.InstantiateRoot().GetComponent<Mover>()!.prefab!;
        var again = pong.InstantiateRoot().GetComponent<Mover>()!.prefab;

        Assert.Equal("Templates/Pong", pong.ResourcePath);
        // The way back from Pong ends at the very template that was loaded first, so the cycle
        // closes instead of making new templates.
        Assert.Same(ping, again);
    }

    [Fact]
    public void Worker_threads_reading_the_same_documents_at_once_share_one_template_per_path()
    {
        for (var i = 0; i < 8; i++)
        {
            _docs.Write($"Templates/T{i}", Family.Replace("\"parent\"", $"\"parent{i}\"", StringComparison.Ordinal));
        }

        var read = new Template[64];
        // 64 reads over 8 paths ask for each path eight times, from up to eight threads at once.
        Parallel.For(0, read.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => read[i] = _docs.Library.ReadTemplate($"Templates/T{i % 8}"));

        for (var i = 0; i < read.Length; i++)
        {
            Assert.Same(_docs.Library.ReadTemplate($"Templates/T{i % 8}"), read[i]);
        }

        // Slot 13 was read from T5, as 13 % 8 = 5, and the first root of T5 was renamed parent5.
        Assert.Equal("parent5", read[13].Instantiate()[0].Name);
    }

    [Fact]
    public void A_missing_template_is_null_from_resources_and_logged()
    {
        using var log = new LogCapture();
        _docs.Write("Templates/Broken", """{ "nodes": [ { "components": [ { "type": "Ghost" } ] } ] }""");

        Assert.Null(Resources.Load<Template>("Templates/Nowhere"));
        Assert.Null(Resources.Load<Template>("Templates/Broken"));
        Assert.Contains(log.Errors, e => e.Contains("content/Templates/Broken.json at $.nodes[0].components[0].type: unknown type 'Ghost'", StringComparison.Ordinal));
    }
}
