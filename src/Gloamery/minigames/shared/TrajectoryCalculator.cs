using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;

/// <summary>
/// The aimed throws' ballistics: from a fixed apex height above the throw point and a gravity it
/// works out the launch velocity that lands on the target, and draws the predicted arc as a row of
/// dots with the aim marker at its end. The arc is drawn every frame while the path is on.
/// </summary>
public class TrajectoryCalculator : Component
{
    /// <summary>Height of a marker lying on the ground (the torch's).</summary>
    public const float GroundMarkerHeight = 0.014f;

    public bool isPathEnable;

    /// <summary>Apex height of the throw above the throw point (world units); it must be above the target.</summary>
    public float h = 25f;

    /// <summary>Vertical acceleration of the launch and the arc; negative.</summary>
    public float gravity = -18f;

    public int TrajLineAmount;
    [RequiredLink] public NodeTransform ThrowPoint = null!;
    [RequiredLink] public NodeTransform target = null!;
    [RequiredLink] public Template TrajDotTemplate = null!;
    public List<NodeTransform> LineList = new();
    public bool isCorrect;
    public bool IsTorch;
    [RequiredLink] public SurfaceMaterial correctMaterial = null!;
    [RequiredLink] public SurfaceMaterial wrongMaterial = null!;

    private SceneNode? _aimSprite;
    private bool _badSetUpReported;

    /// <summary>The aim marker, placed at the arc's end.</summary>
    public SceneNode? aimSprite
    {
        get => _aimSprite;
        set => _aimSprite = value;
    }

    /// <summary>Shows the arc.</summary>
    public void Initialize() => EnableTrajectoryPath(true);

    /// <summary>Shows or hides every dot, and draws the arc each frame while shown.</summary>
    public void EnableTrajectoryPath(bool isEnable)
    {
        isPathEnable = isEnable;
        foreach (var dot in LineList)
        {
            dot.Node.SetActive(isEnable);
        }
    }

    /// <summary>
    /// The launch from <see cref="ThrowPoint"/> to <see cref="target"/>: up to the apex in
    /// sqrt(-2h/g), down to the target in sqrt(2(Δy - h)/g), the horizontal velocity covering the
    /// distance in their sum. Not a number when the apex is not above the target.
    /// </summary>
    public LaunchData CalculateLaunchData()
    {
        var p = ThrowPoint.Position;
        var t = target.Position;
        var g = gravity;
        var up = MathF.Sqrt(-2f * h / g);
        var down = MathF.Sqrt(2f * (t.Y - p.Y - h) / g);
        var time = up + down;
        var sign = g >= 0f ? 1f : -1f;
        var velocity = new Vector3((t.X - p.X) / time, MathF.Sqrt(-2f * g * h) * -sign, (t.Z - p.Z) / time);
        return new LaunchData(velocity, time);
    }

    public Vector3 GetInitialVelocity() => CalculateLaunchData().initialVelocity;

    /// <summary>Places the dots at even steps of the flight time (the last one step short of the target) and the marker at the last.</summary>
    public void DrawPath()
    {
        var n = LineList.Count;
        if (n == 0)
        {
            return;
        }

        var launch = CalculateLaunchData();
        if (!float.IsFinite(launch.timeToTarget) || !float.IsFinite(launch.initialVelocity.Y))
        {
            ReportBadSetUp();
            return;
        }

        var p = ThrowPoint.Position;
        for (var i = 0; i < n; i++)
        {
            var ti = launch.timeToTarget * i / n;
            LineList[i].Position = p + (launch.initialVelocity * ti) + (new Vector3(0f, gravity, 0f) * (0.5f * ti * ti));
        }

        for (var i = 0; i + 1 < n; i++)
        {
            LineList[i].LookAt(LineList[i + 1].Position);
        }

        var last = LineList[n - 1];
        if (aimSprite is not null)
        {
            var at = last.Position;
            if (IsTorch)
            {
                at.Y = GroundMarkerHeight;
            }

            aimSprite.Transform.Position = at;
            last.LookAt(at);
        }
    }

    /// <summary>The dots' look: the correct material while the marker is on the target, else the wrong one.</summary>
    public void SetCollor(bool isCorrect)
    {
        var material = isCorrect ? correctMaterial : wrongMaterial;
        foreach (var dot in LineList)
        {
            if (dot.Node.GetComponentInChildren<MeshVisual>(includeInactive: true) is { } visual)
            {
                visual.Material = material;
            }
        }
    }

    /// <summary>Makes the dots from the template, hidden, as children of this object.</summary>
    protected override void OnWake()
    {
        for (var i = 0; i < TrajLineAmount; i++)
        {
            var dot = TrajDotTemplate.InstantiateRoot(Node);
            dot.SetActive(false);
            LineList.Add(dot.Transform);
        }
    }

    /// <summary>Every frame while the path is on: the arc follows the target.</summary>
    protected override void OnUpdate()
    {
        if (isPathEnable)
        {
            DrawPath();
        }
    }

    private void ReportBadSetUp()
    {
        if (!_badSetUpReported)
        {
            _badSetUpReported = true;
            EngineLog.Error($"The throw of '{Node.Name}' cannot reach its target: gravity ({gravity}) must be below 0 and the apex height h ({h}) above the target's height over the throw point.");
        }
    }

    /// <summary>A launch: the initial velocity and the time it takes to reach the target.</summary>
    public readonly record struct LaunchData(Vector3 initialVelocity, float timeToTarget);
}
