using System.Numerics;
using Gloamery.Engine;

/// <summary>Turns a car's wheels by the distance the car travelled along its forward direction each frame.</summary>
public class CarWheelRotation : Component
{
    public float wheelRadius = 0.3f;
    public NodeTransform? carTransform;
    public Vector3 lastFramePos;
    public List<NodeTransform> wheelTransformList = new();

    private bool _hasLastPosition;

    public static float CalculateCircumference(float radius) => 2f * 3.1415927f * radius;

    /// <summary>
    /// Degrees the wheels turn for the car's travel since the last call: the travel along the car's
    /// forward direction (backwards is negative) over the circumference. Sideways travel turns nothing.
    /// </summary>
    public float CalculateWheelRotationAngle()
    {
        if (carTransform is null)
        {
            return 0f;
        }

        var position = carTransform.Position;
        if (!_hasLastPosition)
        {
            // The first frame has nothing to compare with; starting from the origin would spin the wheels.
            _hasLastPosition = true;
            lastFramePos = position;
            return 0f;
        }

        var d = position - lastFramePos;
        lastFramePos = position;
        var forward = carTransform.Forward;
        var circumference = CalculateCircumference(wheelRadius);
        if (d.LengthSquared() == 0f || forward.LengthSquared() == 0f || circumference <= 0f)
        {
            return 0f;
        }

        var along = Vector3.Dot(d, Vector3.Normalize(forward));
        return along / circumference * 360f;
    }

    public void SetCarTransform(NodeTransform? t)
    {
        if (t is not null)
        {
            carTransform = t;
            _hasLastPosition = false;
        }
    }

    protected override void OnUpdate()
    {
        var angle = CalculateWheelRotationAngle();
        if (angle == 0f)
        {
            return;
        }

        foreach (var wheel in wheelTransformList)
        {
            if (wheel is null || wheel.Node.IsDestroyed)
            {
                continue;
            }

            var axis = wheel.Parent?.Right ?? Vector3.UnitX;
            wheel.RotateAround(wheel.Position, axis, angle);
        }
    }
}
