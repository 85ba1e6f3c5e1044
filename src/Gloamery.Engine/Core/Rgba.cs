/*
 * Holds a colour as four floats in an immutable value, with named constants, vector conversion,
 * blending and hex parsing; nothing here clamps, so components can leave 0..1.
 */
using System.Globalization;
using System.Numerics;

namespace Gloamery.Engine;

/// <summary>A linear colour with straight (not premultiplied) alpha; components are 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba White => new(1f, 1f, 1f);
    public static Rgba Black => new(0f, 0f, 0f);
    /// <summary>
    /// Black with zero alpha: as alpha is straight, blending halfway from this to White gives 0.5
    /// in all four components, a half-transparent grey.
    /// </summary>
    public static Rgba Clear => new(0f, 0f, 0f, 0f);
    public static Rgba Red => new(1f, 0f, 0f);
    public static Rgba Green => new(0f, 1f, 0f);
    public static Rgba Blue => new(0f, 0f, 1f);
    public static Rgba Yellow => new(1f, 0.92f, 0.016f);
    public static Rgba Gray => new(0.5f, 0.5f, 0.5f);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Rgba FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Unclamped linear blend; t = 0 gives <paramref name="a"/>.</summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string? text, out Rgba colour)
    {
        // Set first so that a failed parse leaves all four components zero, equal to Clear;
        // default does not apply the A = 1 of the constructor.
        colour = default;
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9))
        {
            return false;
        }

        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (text.Length == 7)
        {
            // Shifts six digits into the RRGGBBAA layout with full alpha: "#FF8000" becomes
            // 0xFF8000FF, so one unpacking serves both lengths.
            v = (v << 8) | 0xFF;
        }

        colour = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Rounds to three decimals, so distinct colours can print alike.
    /// </summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
