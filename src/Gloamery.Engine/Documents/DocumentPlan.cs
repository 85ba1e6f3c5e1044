namespace Gloamery.Engine.Documents;

/// <summary>
/// A document read and checked, not yet linked: node documents (scenes, templates) hold their node
/// tree; content records hold their type and fields. Immutable once read: one plan serves every
/// runtime of the process, and each <see cref="DocumentLibrary"/> keeps its own asset links.
/// </summary>
internal sealed class DocumentPlan
{
    public required string DocumentPath { get; init; }

    public required string ResourcePath { get; init; }

    public NodePlan[] Roots { get; init; } = [];

    /// <summary>Every component in hierarchy order (parents first, then children, in child order).</summary>
    public ComponentPlan[] Components { get; init; } = [];

    public int NodeCount { get; init; }

    public Type? RecordType { get; init; }

    public Func<object>? RecordFactory { get; init; }

    public FieldAssignment[] RecordFields { get; init; } = [];

    public required IReadOnlyList<AssetValue> Assets { get; init; }

    public bool IsRecord => RecordType is not null;
}
