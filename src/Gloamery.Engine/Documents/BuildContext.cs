namespace Gloamery.Engine.Documents;

/// <summary>
/// What one instantiation created, by slot, so references resolve to this copy's objects; and the
/// assets the reading library linked for the document, by asset index (plans are shared between
/// runtimes, links are not).
/// </summary>
internal sealed class BuildContext(int nodeCount, int componentCount, object?[] links)
{
    public object?[] Links { get; } = links;

    public SceneNode[] Nodes { get; } = new SceneNode[nodeCount];

    public Component[] Components { get; } = new Component[componentCount];
}
