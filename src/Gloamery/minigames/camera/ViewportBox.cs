using System.Numerics;

/// <summary>A box of a camera's viewport (0..1 across the view) that a point must lie strictly inside, in front of the camera.</summary>
public readonly record struct ViewportBox(float XMin, float XMax, float YMin, float YMax)
{
    /// <summary>In front (z above 0) and strictly inside: a point on a border does not count.</summary>
    public bool Holds(Vector3 viewport) =>
        viewport.Z > 0f && viewport.X > XMin && viewport.X < XMax && viewport.Y > YMin && viewport.Y < YMax;
}
