/*
 * Checks events whose calls are written in a document, each as a target reference, a method name
 * and an optional argument. Load and LoadTyped build a "hub" node that carries the event's owner
 * next to a Recorder, and return the owner. Tests then invoke the event and compare the static
 * Recorder.Calls, where recorded calls appear as text such as "Say(boo)". The list is shared
 * between tests, so the constructor empties it.
 */
using Gloamery.Engine.Documents;
using Xunit;
using static Gloamery.Engine.Tests.Documents.DocFixtures;

namespace Gloamery.Engine.Tests.Documents;

public sealed class EventBindingTests : IDisposable
{
    private readonly DocumentScratch _docs = new();

    public EventBindingTests() => Recorder.Calls.Clear();

    public void Dispose() => _docs.Dispose();

    /// <summary>
    /// Takes the whole JSON list of calls, brackets included; these may target the ids "hub",
    /// "mover" and "rec".
    /// </summary>
    private Mover Load(string calls)
    {
        // Needed only by the row whose argument is an asset, but written for all.
        _docs.Write("Records/Sample", """{ "type": "Sample", "fields": { "value": 1 } }""");
        _docs.Scene("Calls", $$"""
            [ { "name": "hub", "id": "hub", "components": [
                  { "type": "Mover", "id": "mover", "fields": { "onHit": {{calls}} } },
                  { "type": "Recorder", "id": "rec" } ] } ]
            """);
        // Templates are cached by path and this path is fixed, so a second Load with other calls
        // in the same test would not see them.
        return _docs.Library.LoadTemplate("Scenes/Calls").InstantiateRoot().GetComponent<Mover>()!;
    }

    /// <summary>
    /// The kind of JSON value helps choose the method: for Amount, 3 reaches the int overload and
    /// 3.5 the float one, while Scale also takes a whole 4. A reference to the component "mover"
    /// and one to its node "hub" both suit Pick.
    /// </summary>
    [Theory]
    [InlineData("", "Ping()")]
    [InlineData(", \"arg\": \"boo\"", "Say(boo)")]
    [InlineData(", \"arg\": true", "Flag(True)")]
    [InlineData(", \"arg\": 3", "Count(3)")]
    [InlineData(", \"arg\": 2.5", "Scale(2.5)")]
    [InlineData(", \"arg\": 4", "Scale(4)", "Scale")]
    [InlineData(", \"arg\": 3", "Amount(int 3)", "Amount")]
    [InlineData(", \"arg\": 3.5", "Amount(float 3.5)", "Amount")]
    [InlineData(", \"arg\": { \"$ref\": \"mover\" }", "Pick(hub)", "Pick")]
    [InlineData(", \"arg\": { \"$ref\": \"hub\" }", "Pick(hub)", "Pick")]
    [InlineData(", \"arg\": { \"$ref\": \"hub\" }", "Point(hub)", "Point")]
    [InlineData(", \"arg\": { \"$asset\": \"Records/Sample\" }", "Use(Sample)", "Use")]
    public void Each_argument_kind_reaches_the_method_that_takes_it(string arg, string expected, string? method = null)
    {
        // Without a name in the row, the text before the bracket is used, so "Say(boo)" gives
        // "Say".
        method ??= expected[..expected.IndexOf('(', StringComparison.Ordinal)];
        var mover = Load($$"""[ { "target": { "$ref": "rec" }, "method": "{{method}}"{{arg}} } ]""");

        mover.onHit.Invoke();

        Assert.Equal([expected], Recorder.Calls);
        var call = Assert.Single(mover.onHit.Calls);
        Assert.Equal(method, call.MethodName);
        Assert.Same(mover.GetComponent<Recorder>(), call.Target);
    }

    [Fact]
    public void Calls_run_in_document_order_then_code_listeners_and_a_failing_call_does_not_stop_the_rest()
    {
        // Count targets the node, not a component, and still finds the Recorder on it, while
        // SetActive is found on the node itself.
        var mover = Load("""
            [ { "target": { "$ref": "rec" }, "method": "Say", "arg": "first" },
              { "target": { "$ref": "rec" }, "method": "Fail" },
              { "target": { "$ref": "hub" }, "method": "Count", "arg": 2 },
              { "target": { "$ref": "rec" }, "method": "Check" },
              { "target": { "$ref": "hub" }, "method": "SetActive", "arg": false } ]
            """);
        mover.onHit.AddListener(() => Recorder.Calls.Add("listener"));
        using var log = new LogCapture();

        mover.onHit.Invoke();

        // The failing call leaves no entry, yet those after it run. The listener comes last and
        // still runs, although the last document call has just switched the node off.
        Assert.Equal(["Say(first)", "Count(2)", "listener"], Recorder.Calls);
        Assert.Contains(log.Errors, e => e.Contains("verb failed on purpose", StringComparison.Ordinal));
        Assert.False(mover.Node.ActiveSelf);
        // Calls holds only what the document lists; Count adds the one listener from code, giving
        // 6.
        Assert.Equal(5, mover.onHit.Calls.Count);
        Assert.Equal(6, mover.onHit.Count);
    }

    [Fact]
    public void Calls_on_a_destroyed_target_are_skipped()
    {
        var mover = Load("""[ { "target": { "$ref": "rec" }, "method": "Ping" }, { "target": { "$ref": "mover" }, "method": "Destroy" } ]""");
        SceneNode.Destroy(mover.GetComponent<Recorder>());
        // The step lets the destruction take effect before the event is raised.
        _docs.Host.Step();

        mover.onHit.Invoke();

        Assert.Empty(Recorder.Calls);
        // The dead call stays in the list and is passed over when the event is raised.
        Assert.False(mover.onHit.Calls[0].IsTargetAlive);
    }

    [Fact]
    public void Each_copy_of_a_template_calls_its_own_components()
    {
        // Used here to write the scene; the copy it returns is ignored, and the two copies
        // compared come from the template.
        Load("""[ { "target": { "$ref": "rec" }, "method": "Ping" } ]""");
        var template = _docs.Library.LoadTemplate("Scenes/Calls");
        var a = template.InstantiateRoot().GetComponent<Mover>()!;
        var b = template.InstantiateRoot().GetComponent<Mover>()!;

        Assert.Same(a.GetComponent<Recorder>(), a.onHit.Calls[0].Target);
        Assert.Same(b.GetComponent<Recorder>(), b.onHit.Calls[0].Target);
        Assert.NotSame(a.onHit, b.onHit);
    }

    /// <summary>
    /// Works like Load, but under a scene name of its own and with a Chooser, whose event carries a
    /// string. The Chooser has no id, so calls can target only "hub" and "rec".
    /// </summary>
    private Chooser LoadTyped(string calls)
    {
        _docs.Scene("Typed", $$"""
            [ { "name": "hub", "id": "hub", "components": [
                  { "type": "Chooser", "fields": { "onPick": {{calls}} } },
                  { "type": "Recorder", "id": "rec" } ] } ]
            """);
        return _docs.Library.LoadTemplate("Scenes/Typed").InstantiateRoot().GetComponent<Chooser>()!;
    }

    [Fact]
    public void A_typed_event_hands_its_value_to_calls_without_an_argument_of_their_own()
    {
        var chooser = LoadTyped("""
            [ { "target": { "$ref": "rec" }, "method": "Say" },
              { "target": { "$ref": "rec" }, "method": "Ping" },
              { "target": { "$ref": "hub" }, "method": "Say", "arg": "fixed" } ]
            """);
        // The listener writes to the same list as the Recorder, which makes the order between them
        // visible.
        chooser.onPick.AddListener(word => Recorder.Calls.Add($"listener({word})"));

        chooser.onPick.Invoke("red");

        Assert.Equal(["Say(red)", "Ping()", "Say(fixed)", "listener(red)"], Recorder.Calls);
        // Only the first call receives "red": Ping takes no argument, and the third keeps its own
        // "fixed".
        Assert.Equal([true, false, false], chooser.onPick.Calls.Select(c => c.TakesRaisedValue));
    }

    [Fact]
    public void A_typed_event_call_to_a_method_that_cannot_take_its_value_is_refused_at_load()
    {
        // The exception comes out of loading, before any event is raised. With no argument given,
        // Count would have to take the event's string or nothing at all.
        var error = Assert.Throws<DocumentException>(() => LoadTyped("""[ { "target": { "$ref": "rec" }, "method": "Count" } ]"""));

        Assert.Contains("onPick[0].method: no public method 'Count' without arguments or taking a String on Recorder", error.Message, StringComparison.Ordinal);
    }
}
