using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;

/// <summary>A light preset a level step applies to the scene's "Directional Light".</summary>
public class LightSettings : ContentRecord
{
    public Rgba Color = Rgba.White;
    public float Intensity = 1f;
    public Vector3 Rotation;

    /// <summary>Applies the preset to the light node.</summary>
    public static void Apply(SceneNode light, LightSettings settings)
    {
        if (light.GetComponent<SceneLight>() is { } sceneLight)
        {
            sceneLight.Color = settings.Color;
            sceneLight.Intensity = settings.Intensity;
        }

        light.Transform.EulerAngles = settings.Rotation;
    }
}
