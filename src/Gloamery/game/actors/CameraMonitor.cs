using Gloamery.Engine;

/// <summary>Marks a monitor as the right one for the camera mini-game.</summary>
public class CameraMonitor : Component
{
    public bool isCorrect;
}
