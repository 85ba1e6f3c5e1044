namespace Gloamery.Engine.Documents;

/// <summary>What one instantiation created, by slot, so references resolve to this copy's objects.</summary>
internal sealed class BuildContext(int nodeCount, int componentCount)
{
    public SceneNode[] Nodes { get; } = new SceneNode[nodeCount];

    public Component[] Components { get; } = new Component[componentCount];
}
