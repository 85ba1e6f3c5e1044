using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;

/// <summary>A light preset a level step applies to the scene's "Directional Light": colour, intensity and direction (Euler degrees).</summary>
public class LightSettings : ContentRecord
{
    public Rgba Color = Rgba.White;
    public float Intensity = 1f;
    public Vector3 Rotation;

    /// <summary>Applies the preset to the light node: its light's colour and intensity, the node's rotation.</summary>
    public static void Apply(SceneNode light, LightSettings settings)
    {
        var source = light.GetComponent<SceneLight>();
        if (source is null)
        {
            EngineLog.Warning($"'{light.Name}' has no light to take the preset {settings.AssetName}; only its direction changes.");
        }
        else
        {
            source.Color = settings.Color;
            source.Intensity = settings.Intensity;
        }

        light.Transform.EulerAngles = settings.Rotation;
    }
}
