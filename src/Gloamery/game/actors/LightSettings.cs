using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;

/// <summary>A light preset a level step applies to the scene's "Directional Light".</summary>
public class LightSettings : ContentRecord
{
    public Rgba Color = Rgba.White;
    public float Intensity = 1f;
    public Vector3 Rotation;

    /// <summary>Applies the preset to the light node.</summary>
    public static void Apply(SceneNode light, LightSettings settings)
    {
        light.Transform.EulerAngles = settings.Rotation;
    }
}
