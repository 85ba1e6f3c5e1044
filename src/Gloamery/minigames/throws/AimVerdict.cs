using Gloamery.Engine;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

/// <summary>The aim markers' verdict: a marker over the tagged target makes the arc, the marker and the calculator's verdict correct; leaving it makes them wrong.</summary>
public static class AimVerdict
{
    public static void Show(CollisionVolume other, string tag, bool onTarget, TrajectoryCalculator? calculator, MeshVisual? marker, Rgba correct, Rgba wrong)
    {
        if (other.Node.Tag != tag)
        {
            return;
        }

        calculator?.SetCollor(onTarget);
        if (marker is not null)
        {
            marker.Material.Color = onTarget ? correct : wrong;
        }

        if (calculator is not null)
        {
            calculator.isCorrect = onTarget;
        }
    }
}
