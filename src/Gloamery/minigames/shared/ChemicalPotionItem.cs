using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;

/// <summary>A chemical bottle: its cap comes off as it tips (-96° about its z axis), it pours, and the cap goes back on as it returns.</summary>
public class ChemicalPotionItem : PotionItem
{
    public const float TipDegrees = -96f;
    public const float CapSeconds = 0.5f;

    public SceneNode? particle;

    /// <summary>The bottle's cap.</summary>
    public NodeTransform? cap;

    /// <summary>The cap's open pose, as a local position and local Euler angles.</summary>
    public NodeTransform? capOpened;

    public override void Fill(
        NodeTransform fillPosition,
        NodeTransform targetPosition,
        NodeTransform centerPosition,
        MeshVisual renderer,
        List<ParticleEffect> boilingParticles,
        ParticleEffect boilingGradientParticle,
        Action<PotionItem> OnDone)
    {
        isClickable = false;
        var world = Transform.EulerAngles;
        var closedAt = cap?.LocalPosition ?? Vector3.Zero;
        var closedTurn = cap?.LocalEulerAngles ?? Vector3.Zero;
        StartRoutine(TipAndPour(fillPosition, renderer, boilingParticles, boilingGradientParticle, OnDone,
            new(world.X, world.Y, TipDegrees), particle, PreviousMaximum(boilingGradientParticle), pulseEveryFrame: false,
            open: () => MoveCap(capOpened?.LocalPosition ?? closedAt, capOpened?.LocalEulerAngles ?? closedTurn),
            close: () => MoveCap(closedAt, closedTurn)));
    }

    private void MoveCap(Vector3 localPosition, Vector3 localEuler)
    {
        if (cap is not null)
        {
            cap.MoveLocalTo(localPosition, CapSeconds);
            cap.RotateLocalTo(localEuler, CapSeconds);
        }
    }
}
