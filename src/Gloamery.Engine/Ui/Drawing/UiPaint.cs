using System.Numerics;

namespace Gloamery.Engine.Ui;

/// <summary>How one element is drawn this frame: its rectangle, the map to reference pixels and the alpha of the groups above it.</summary>
internal readonly struct UiPaint(Matrix3x2 matrix, UiBox box, float alpha)
{
    public Matrix3x2 Matrix { get; } = matrix;

    public UiBox Box { get; } = box;

    public float Alpha { get; } = alpha;

    /// <summary>Uniform scale of the map (for glyph sizes).</summary>
    public float Scale => new Vector2(Matrix.M21, Matrix.M22).Length();

    /// <summary>Counter-clockwise rotation of the map in degrees.</summary>
    public float Rotation => MathF.Atan2(Matrix.M12, Matrix.M11) * (180f / MathF.PI);

    public UiVertex Vertex(Vector2 local, Vector2 uv, Rgba color) => new(Vector2.Transform(local, Matrix), uv, color);

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, Matrix);
}
