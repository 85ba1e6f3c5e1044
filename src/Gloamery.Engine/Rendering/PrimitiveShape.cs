namespace Gloamery.Engine.Rendering;

/// <summary>
/// Built-in meshes, all centred on the node: a 1-unit cube; a sphere of radius 0.5; a capsule and a
/// cylinder of radius 0.5 and height 2 along y; a 10 × 10 plane facing up; a 1 × 1 quad facing −z
/// (towards a camera that looks along +z).
/// </summary>
public enum PrimitiveShape
{
    None = 0,
    Cube = 1,
    Sphere = 2,
    Capsule = 3,
    Cylinder = 4,
    Plane = 5,
    Quad = 6,
}
