using System.Collections;
using System.Numerics;
using Gloamery.Engine;

/// <summary>
/// A ghost the vacuum can suck in: once started, for half a second it slides to the nozzle faster
/// and faster, stretching along the line to it and shrinking to nothing; then it is done.
/// </summary>
public class VacuumGhost : Component
{
    public const float SuckSeconds = 0.5f;

    /// <summary>Sucked in.</summary>
    public bool isDone;

    /// <summary>Can be sucked in now (set when the game starts, cleared when the suck-in starts).</summary>
    public bool isActive;

    public Action? OnVacuumedEvent;

    /// <summary>Starts the suck-in toward <paramref name="origin"/>.</summary>
    public void Vacuum(NodeTransform? origin)
    {
        if (origin is null)
        {
            EngineLog.Error($"The vacuum has no nozzle point to suck '{Node.Name}' into.");
            return;
        }

        isActive = false;
        StartRoutine(SuckIn(origin));
    }

    public void SetActive() => isActive = true;

    // k = (t / 0.5)² clamped: the ghost moves k of the way, its up axis turns k of the way onto the
    // line from the nozzle to it, and its scale shrinks by k.
    private IEnumerator SuckIn(NodeTransform origin)
    {
        var start = Transform.Position;
        var up = Transform.Up;
        var scale = Transform.LocalScale;
        var t = 0f;
        while (t < SuckSeconds)
        {
            yield return null;
            t += GameClock.DeltaTime;
            var k = Math.Clamp(MathF.Pow(t / SuckSeconds, 2f), 0f, 1f);
            var nozzle = origin.Position;
            Transform.Position = start + ((nozzle - start) * k);
            var along = up + ((Transform.Position - nozzle - up) * k);
            if (along.LengthSquared() > 1e-10f)
            {
                Transform.Rotation = FromUp(Vector3.Normalize(along));
            }

            Transform.LocalScale = scale * (1f - k);
        }

        isDone = true;
        OnVacuumedEvent?.Invoke();
    }

    // Setting the up axis: the shortest turn from world up onto the new up.
    private static Quaternion FromUp(Vector3 up)
    {
        var dot = Vector3.Dot(Vector3.UnitY, up);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up)), MathF.Acos(dot)));
    }
}
