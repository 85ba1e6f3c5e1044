using System.Globalization;

namespace Maltrove.Assets;

/// <summary>
/// The 32-bit text hash that names temporary cache files. Written out here because the names must be
/// the same in every run, and <see cref="string.GetHashCode()"/> is randomised per process.
/// </summary>
internal static class UrlHash
{
    /// <summary>
    /// Two lanes start at 5381; code units at even positions feed the first, odd ones the second, each
    /// as lane = (lane × 33) XOR unit, up to the end or a zero unit; the hash is first + second × 1566083941,
    /// wrapped to a signed 32-bit number.
    /// </summary>
    public static int Compute(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        uint first = 5381;
        uint second = 5381;
        for (var i = 0; i < text.Length; i++)
        {
            uint unit = text[i];
            if (unit == 0)
            {
                break;
            }

            if ((i & 1) == 0)
            {
                first = unchecked((first * 33) ^ unit);
            }
            else
            {
                second = unchecked((second * 33) ^ unit);
            }
        }

        return unchecked((int)(first + (second * 1566083941u)));
    }

    /// <summary>
    /// The absolute value in decimal. The smallest 32-bit value has no positive counterpart and stays
    /// negative (the arithmetic absolute value would overflow).
    /// </summary>
    public static string AbsoluteText(int hash) =>
        (hash == int.MinValue ? hash : Math.Abs(hash)).ToString(CultureInfo.InvariantCulture);
}
