using System.Globalization;

namespace Maltrove.CrossPromo.Quib;

/// <summary>
/// The two-letter region and language codes the queue request carries. The invariant culture (a
/// "C" locale) names itself "IV"/"iv", which is no ISO code: then "US" and "en" are sent, with one warning.
/// </summary>
internal static class QuibLocale
{
    public const string FallbackRegion = "US";
    public const string FallbackLanguage = "en";

    private static bool warned;

    public static string RegionCode(RegionInfo region) =>
        IsIsoCode(region.TwoLetterISORegionName, "IV") ? region.TwoLetterISORegionName : Fallback(FallbackRegion);

    public static string LanguageCode(CultureInfo culture) =>
        IsIsoCode(culture.TwoLetterISOLanguageName, "iv") ? culture.TwoLetterISOLanguageName : Fallback(FallbackLanguage);

    /// <summary>Lets the next fallback warn again (tests).</summary>
    internal static void ResetWarning() => warned = false;

    private static bool IsIsoCode(string code, string invariant) =>
        code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]) && !code.Equals(invariant, StringComparison.OrdinalIgnoreCase);

    private static string Fallback(string code)
    {
        if (!warned)
        {
            warned = true;
            Log.WarningFormat("[quib] The device locale has no two-letter region or language code (the invariant culture); the queue request sends \"{0}\" and \"{1}\" instead.",
                FallbackRegion, FallbackLanguage);
        }

        return code;
    }
}
