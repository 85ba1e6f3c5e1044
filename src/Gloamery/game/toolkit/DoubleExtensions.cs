using System.Globalization;

namespace BraskTools.Extentions;

/// <summary>Clamping and short texts of big doubles (K, M, B, T, then aa, ab, ...).</summary>
public static class DoubleExtensions
{
    public static double Clamp(this double v, double min, double max) => Math.Min(max, Math.Max(v, min));

    /// <summary>"0" below 1; else the value in its power of 1000, cut to two decimals, with its suffix.</summary>
    public static string LargeDoubleToString(this double v)
    {
        if (double.IsNaN(v) || v < 1d)
        {
            return "0";
        }

        if (double.IsPositiveInfinity(v))
        {
            return "∞";
        }

        var k = (int)Math.Floor(Math.Log(v, 1000d));

        // The logarithm can land just under a whole power (1000 → 0.99999...).
        while (Math.Pow(1000d, k + 1) <= v)
        {
            k++;
        }

        while (k > 0 && Math.Pow(1000d, k) > v)
        {
            k--;
        }

        var scaled = v / Math.Pow(1000d, k);
        if (k == 0)
        {
            return Math.Round(scaled, MidpointRounding.ToEven).ToString("F0", CultureInfo.InvariantCulture);
        }

        var cut = Math.Floor(scaled * 100d) / 100d;
        return cut.ToString("0.##", CultureInfo.InvariantCulture) + Suffix(k);
    }

    private static string Suffix(int k) => k switch
    {
        1 => "K",
        2 => "M",
        3 => "B",
        4 => "T",
        _ => string.Concat((char)('a' + ((k - 5) / 26)), (char)('a' + ((k - 5) % 26))),
    };
}
