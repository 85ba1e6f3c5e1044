namespace Gloamery.Engine.Rendering;

/// <summary>Colours at times 0..1, blended linearly between keys; before the first and after the last key the end colours hold.</summary>
public sealed class ColorRamp
{
    public List<RampKey> Keys { get; set; } = new();

    public static ColorRamp Between(Rgba start, Rgba end) => new() { Keys = { new RampKey(0f, start), new RampKey(1f, end) } };

    /// <summary>The colour at <paramref name="t"/>; white when there are no keys.</summary>
    public Rgba Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Count == 0)
        {
            return Rgba.White;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t <= b.Time)
            {
                var a = keys[i - 1];
                var span = b.Time - a.Time;
                return span <= 0f ? b.Color : Rgba.Lerp(a.Color, b.Color, (t - a.Time) / span);
            }
        }

        return keys[^1].Color;
    }
}
