using System.Numerics;
using System.Text.Json;

namespace Gloamery.Engine.Documents;

/// <summary>A checked node of a document: what to create and where its slot is.</summary>
internal sealed class NodePlan
{
    public required int Slot { get; init; }

    public required string Name { get; init; }

    public required JsonLocation Location { get; init; }

    public string JsonPath => Location.ToString();

    public string? Id { get; set; }

    public bool Active { get; set; } = true;

    public string? Tag { get; set; }

    public int Layer { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public List<ComponentPlan> Components { get; } = new();

    public List<NodePlan> Children { get; } = new();
}

/// <summary>A checked component of a document: its type, its slot and its fields.</summary>
internal sealed class ComponentPlan
{
    public required int Slot { get; init; }

    public required Type Type { get; init; }

    public required Func<object> Factory { get; init; }

    public required JsonLocation Location { get; init; }

    public string JsonPath => Location.ToString();

    public required NodePlan Node { get; init; }

    public string? Id { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>The raw "fields" object, read in a second pass once every id is known.</summary>
    public JsonElement? RawFields { get; set; }

    public FieldAssignment[] Fields { get; set; } = [];
}
