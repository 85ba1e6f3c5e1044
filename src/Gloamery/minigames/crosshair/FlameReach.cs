using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>
/// The flame thrower's flame as the player sees it: a jet from the nozzle that lands on the point
/// under the crosshair, so what is aimed at is what is seen burning. The flame keeps its scene look
/// (lifetime, colours, sizes, and its width where it ends); only how far it carries follows the aim:
/// its speed brings a flame of mean speed and life to the aimed point at its end, the jet narrows
/// as it grows longer, and it is fed in proportion, so a long jet is as dense as the short one.
/// </summary>
public sealed class FlameReach
{
    private readonly ParticleEffect _flame;
    private readonly float _reach;
    private readonly float _halfWidth;
    private readonly float _coneAngle;
    private readonly float _emissionRate;

    private FlameReach(ParticleEffect flame)
    {
        _flame = flame;
        _reach = flame.StartSpeed * flame.StartLifetime;
        _coneAngle = flame.ConeAngle;
        _halfWidth = _reach * MathF.Tan(Math.Clamp(_coneAngle, 0f, 89f) * MathF.PI / 180f);
        _emissionRate = flame.EmissionRate;
    }

    /// <summary>The reach of <paramref name="emitter"/>'s flame (its particle effect, as the scene sets it), or null with an error logged when it has none.</summary>
    public static FlameReach? Of(NodeTransform emitter)
    {
        var flame = emitter.Node.GetComponent<ParticleEffect>();
        if (flame is null || flame.StartLifetime <= 0f || flame.StartSpeed <= 0f)
        {
            EngineLog.Error($"The flame thrower's flame '{emitter.Node.Name}' has no particle effect that carries (speed and lifetime above 0): it cannot reach the crosshair.");
            return null;
        }

        return new FlameReach(flame);
    }

    /// <summary>Makes the flames that leave from now on land on <paramref name="point"/>.</summary>
    public void ReachTo(Vector3 point)
    {
        var distance = Vector3.Distance(_flame.Transform.Position, point);
        if (!float.IsFinite(distance) || distance < 1e-3f)
        {
            return;
        }

        // Speed and lifetime each vary below their set value; the mean flame is to end at the point.
        var variation = 1f - (Math.Clamp(_flame.Variation, 0f, 1f) / 2f);
        _flame.StartSpeed = distance / (_flame.StartLifetime * 0.8f * variation * variation);
        _flame.ConeAngle = MathF.Min(_coneAngle, MathF.Atan(_halfWidth / distance) * 180f / MathF.PI);
        _flame.EmissionRate = _emissionRate * MathF.Max(1f, distance / _reach);
    }
}
