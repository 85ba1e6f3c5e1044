using System.Numerics;

namespace Gloamery.Engine.Motion.Keys;

/// <summary>
/// One key of a keyed property: a value at a time. Positions and scales are vectors; rotations are
/// Euler angles in degrees; on/off properties use x (0 off, anything else on).
/// In documents: <c>{ "Time": 0.5, "Value": [0, 90, 0], "Interpolation": "Smooth" }</c>.
/// </summary>
public sealed class MotionKey
{
    private Vector3 _rotationOf;
    private Quaternion _rotation;
    private bool _rotationKnown;

    public MotionKey()
    {
    }

    public MotionKey(float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        Time = time;
        Value = value;
        Interpolation = interpolation;
    }

    /// <summary>Seconds from the start of the clip or timeline.</summary>
    public float Time { get; set; }

    public Vector3 Value { get; set; }

    /// <summary>The value read as Euler degrees, as a rotation (worked out once per value: animators read it every frame).</summary>
    internal Quaternion Rotation
    {
        get
        {
            if (!_rotationKnown || _rotationOf != Value)
            {
                _rotationOf = Value;
                _rotation = EulerAngles.ToQuaternion(Value);
                _rotationKnown = true;
            }

            return _rotation;
        }
    }

    /// <summary>How the value travels from this key to the next.</summary>
    public KeyInterpolation Interpolation { get; set; }
}
