using System.Globalization;

namespace BraskTools.Extentions;

/// <summary>Float comparisons with the smallest positive float as tolerance, and short float texts.</summary>
public static class FloatExtensions
{
    public static bool EqualTo(this float a, float b) => MathF.Abs(a - b) < float.Epsilon;

    public static bool GreaterThan(this float a, float b) => a - b > float.Epsilon;

    public static bool LessThan(this float a, float b) => a - b < -float.Epsilon;

    /// <summary>Below 1000 (as a rounded integer): up to two decimals; above, the short counter form.</summary>
    public static string LargeFloatToString(this float v)
    {
        if (float.IsNaN(v) || float.IsInfinity(v))
        {
            return v.ToString(CultureInfo.InvariantCulture);
        }

        var rounded = Math.Round((double)v).ToString("F0", CultureInfo.InvariantCulture);
        if (rounded == "-0")
        {
            rounded = "0";
        }

        return rounded.Length < 4 ? v.ToString("0.##", CultureInfo.InvariantCulture) : IntegerExtensions.ShortDigits(rounded);
    }
}
