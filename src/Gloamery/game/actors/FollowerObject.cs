using Gloamery.Engine;

/// <summary>Keeps its offset to a target on the chosen axes; the other axes keep their own coordinate.</summary>
public class FollowerObject : Component
{
    public NodeTransform? target;
    public bool followX;
    public bool followY;
    public bool followZ;
    public System.Numerics.Vector3 offset;

    protected override void OnStart()
    {
        if (target is not null)
        {
            offset = Transform.Position - target.Position;
        }
    }

    protected override void OnUpdate()
    {
        if (target is null || target.Node.IsDestroyed)
        {
            return;
        }

        var own = Transform.Position;
        var wanted = target.Position + offset;
        Transform.Position = new System.Numerics.Vector3(followX ? wanted.X : own.X, followY ? wanted.Y : own.Y, followZ ? wanted.Z : own.Z);
    }
}
