using System.Numerics;

namespace Gloamery.Engine.Rendering;

/// <summary>
/// A strip through <see cref="Points"/> (world space, or the node's space when
/// <see cref="UseWorldSpace"/> is off), <see cref="Width"/> world units wide, turned to face the
/// camera; colour fades from <see cref="Color"/> to <see cref="EndColor"/> along the strip. Unlit.
/// </summary>
public sealed class LineVisual : Component
{
    public List<Vector3> Points { get; set; } = new();

    public float Width { get; set; } = 0.05f;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The colour at the last point; null means the same as <see cref="Color"/>.</summary>
    public Rgba? EndColor { get; set; }

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PointCount => Points.Count;

    public void SetPoints(IEnumerable<Vector3> points)
    {
        Points.Clear();
        Points.AddRange(points);
    }

    /// <summary>A point in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPoint(int index) => UseWorldSpace ? Points[index] : Transform.TransformPoint(Points[index]);

    protected internal override void OnEnable() => RenderWorld.Add(Node.Runtime.GetModule<RenderWorld>().Lines, this);

    protected internal override void OnDisable() => Node.Runtime.GetModule<RenderWorld>().Lines.Remove(this);
}
