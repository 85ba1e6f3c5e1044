using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>A point of the rune: red until the pen has passed it, then green for good.</summary>
public class DrawTarget : Component
{
    public static readonly Rgba Red = new(0.86f, 0.2f, 0.2f);
    public static readonly Rgba Green = new(0.3f, 0.85f, 0.4f);

    /// <summary>The point's own material (its mesh's, which no other object shares).</summary>
    public SurfaceMaterial? Material;

    public bool isDone;

    /// <summary>Marks the point done and turns it green, once.</summary>
    public void SetDone()
    {
        if (isDone)
        {
            return;
        }

        isDone = true;
        if (Material is not null)
        {
            Material.Color = Green;
        }
    }

    /// <summary>On creation: takes its mesh's material and colours it red.</summary>
    protected override void OnWake()
    {
        Material ??= GetComponent<MeshVisual>()?.Material;
        if (Material is not null)
        {
            Material.Color = Red;
        }
    }
}
