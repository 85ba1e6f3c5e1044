/// <summary>How the aim point follows a drag: speeds per screen pixel (times 0.01), how fast it catches up, and its bounds.</summary>
public struct MovementDataStruct
{
    public float SideSpeed;
    public float ForwardSpeed;
    public float Sensitivity;
    public float XMinClampValue;
    public float XMaxClampValue;
    public float ZMinClampValue;
    public float ZMaxClampValue;
}
