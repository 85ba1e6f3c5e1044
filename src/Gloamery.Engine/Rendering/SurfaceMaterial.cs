namespace Gloamery.Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour (times the texture when there is one), lit by the scene's
/// lights unless <see cref="Unlit"/>, plus an emission colour that shines regardless of light.
/// Extra colours are kept by name (for a game's own uses of "_Color"-style names); the names
/// "_Color", "_BaseColor", "Color" and "color" address <see cref="Color"/> and "_EmissionColor"
/// addresses <see cref="EmissionColor"/>. Plain settable data: tweens and code change it any frame.
/// </summary>
public sealed class SurfaceMaterial
{
    private readonly Dictionary<string, Rgba> _named = new(StringComparer.Ordinal);

    public Rgba Color { get; set; } = Rgba.White;

    public Rgba EmissionColor { get; set; } = Rgba.Black;

    public TextureRef? Texture { get; set; }

    /// <summary>Blend by alpha and draw after solid surfaces; solid surfaces ignore alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Show the colour as is, without light and shade (screens, glows, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>The colour under a property name (see the class notes); white when never set.</summary>
    public Rgba GetColor(string name) => name switch
    {
        "_Color" or "_BaseColor" or "Color" or "color" => Color,
        "_EmissionColor" => EmissionColor,
        _ => _named.TryGetValue(name, out var c) ? c : Rgba.White,
    };

    public void SetColor(string name, Rgba colour)
    {
        switch (name)
        {
            case "_Color" or "_BaseColor" or "Color" or "color":
                Color = colour;
                break;
            case "_EmissionColor":
                EmissionColor = colour;
                break;
            default:
                _named[name] = colour;
                break;
        }
    }

    public bool HasColor(string name) =>
        name is "_Color" or "_BaseColor" or "Color" or "color" or "_EmissionColor" || _named.ContainsKey(name);

    /// <summary>An independent copy (named colours included).</summary>
    public SurfaceMaterial Clone()
    {
        var m = new SurfaceMaterial { Color = Color, EmissionColor = EmissionColor, Texture = Texture, Transparent = Transparent, Unlit = Unlit };
        foreach (var (k, v) in _named)
        {
            m._named[k] = v;
        }

        return m;
    }
}
