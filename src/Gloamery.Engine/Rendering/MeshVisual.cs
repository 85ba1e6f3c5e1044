namespace Gloamery.Engine.Rendering;

/// <summary>
/// Draws a mesh (a built-in <see cref="Shape"/> or any <see cref="Mesh"/>) at its node's transform with
/// a material. Each visual owns its material unless one is assigned. Drawn while enabled on an active node.
/// </summary>
public sealed class MeshVisual : Component
{
    private PrimitiveShape _shape = PrimitiveShape.Cube;
    private MeshData? _customMesh;

    /// <summary>Setting a shape replaces a custom mesh.</summary>
    public PrimitiveShape Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            _customMesh = null;
        }
    }

    /// <summary>The mesh drawn: the custom mesh when one is set, else the shape's.</summary>
    public MeshData? Mesh
    {
        get => _customMesh ?? PrimitiveMeshes.Get(_shape);
        set
        {
            _customMesh = value;
            if (value is not null)
            {
                _shape = PrimitiveShape.None;
            }
        }
    }

    public SurfaceMaterial Material { get; set; } = new();

    protected internal override void OnEnable() => RenderWorld.Add(Node.Runtime.GetModule<RenderWorld>().Meshes, this);

    protected internal override void OnDisable() => Node.Runtime.GetModule<RenderWorld>().Meshes.Remove(this);
}
