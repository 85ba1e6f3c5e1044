using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>The screens of an aimed throw: all show when it starts and hide at creation; an ending hides what its game lets go (a miss keeps the camera).</summary>
public static class ThrowGameScreens
{
    public static void Set(bool shown, SceneNode? hintCanvas, SceneNode? tutorial, SceneCamera? camera = null, SceneNode? aimObject = null)
    {
        hintCanvas?.SetActive(shown);
        camera?.Node.SetActive(shown);
        tutorial?.SetActive(shown);
        aimObject?.SetActive(shown);
    }
}
