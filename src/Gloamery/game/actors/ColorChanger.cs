using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Storage;

/// <summary>A colour the player picked for an object, kept in saved settings (red, green and blue; alpha is always 1).</summary>
public class ColorChanger : Component
{
    public string savedColorKey = string.Empty;
    public Rgba[] colors = [];

    /// <summary>The material colour property ("_Color" is the base colour).</summary>
    public string attributeName = "_Color";

    /// <summary>The colour saved under <paramref name="key"/>; black when none was saved.</summary>
    public static Rgba GetColor(string key) =>
        new(SavedSettings.GetFloat(key + "R", 0f), SavedSettings.GetFloat(key + "G", 0f), SavedSettings.GetFloat(key + "B", 0f), 1f);

    public static void SaveColor(Rgba color, string key)
    {
        SavedSettings.SetFloat(key + "R", color.R);
        SavedSettings.SetFloat(key + "G", color.G);
        SavedSettings.SetFloat(key + "B", color.B);
    }

    /// <summary>Shows entry <paramref name="index"/> of <see cref="colors"/> and saves it.</summary>
    public void SetColor(int index)
    {
        if ((uint)index >= (uint)colors.Length)
        {
            EngineLog.Error($"ColorChanger on '{Node.Name}' has {colors.Length} colours; there is no colour {index}.");
            return;
        }

        Apply(colors[index]);
        SaveColor(colors[index], savedColorKey);
    }

    private void Apply(Rgba color)
    {
        var visual = GetComponent<MeshVisual>();
        if (visual is null)
        {
            EngineLog.Warning($"ColorChanger on '{Node.Name}' has no mesh to colour.");
            return;
        }

        visual.Material.SetColor(attributeName, color);
    }

    protected override void OnWake() => Apply(GetColor(savedColorKey));
}
