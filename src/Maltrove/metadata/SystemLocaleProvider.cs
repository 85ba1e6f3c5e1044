using System.Globalization;
using Gloamery.Engine;
using Gloamery.Platform.Java;

namespace Maltrove.Metadata;

/// <summary>
/// The device's culture and region as the platform's default locale gives them, read once when the
/// application loads (<see cref="Initialize"/>) and only read afterwards. Main thread.
/// </summary>
public static class SystemLocaleProvider
{
    public const string LocaleJavaClassName = "java.util.Locale";

    private static CultureInfo? cultureInfo;
    private static RegionInfo? regionInfo;

    /// <summary>The device culture; the invariant culture before <see cref="Initialize"/>.</summary>
    public static CultureInfo CultureInfo => cultureInfo ?? CultureInfo.InvariantCulture;

    /// <summary>The device region; before <see cref="Initialize"/> the region of the process's current culture.</summary>
    public static RegionInfo RegionInfo => regionInfo ?? RegionInfo.CurrentRegion;

    /// <summary>
    /// Asks the platform for its default locale and stores its culture and region. A locale the
    /// runtime does not know never stops the start: an unknown region falls back to the process's
    /// region, an unknown language to the invariant culture, each with a warning.
    /// </summary>
    public static void Initialize()
    {
        string? country;
        string? language;
        try
        {
            using var localeClass = new JavaClass(LocaleJavaClassName);
            using var locale = localeClass.CallStatic<JavaObject>("getDefault");
            if (locale is null)
            {
                UseProcessLocale();
                return;
            }

            country = locale.Call<string>("getCountry");
            language = locale.Call<string>("getLanguage");
        }
        catch (JavaException e)
        {
            Log.WarningFormat("SystemLocaleProvider could not read the device locale ({0}); the process culture is used.", e.Message);
            UseProcessLocale();
            return;
        }

        regionInfo = RegionFor(country);
        cultureInfo = CultureFor(language, country);
    }

    /// <summary>Forgets what was read (tests).</summary>
    internal static void ResetForTests()
    {
        cultureInfo = null;
        regionInfo = null;
    }

    private static void UseProcessLocale()
    {
        cultureInfo = CultureInfo.CurrentCulture;
        regionInfo = RegionInfo.CurrentRegion;
    }

    private static RegionInfo RegionFor(string? country)
    {
        if (!string.IsNullOrEmpty(country))
        {
            try
            {
                return new RegionInfo(country);
            }
            catch (ArgumentException)
            {
                Log.WarningFormat("SystemLocaleProvider does not know the region '{0}'; the process region is used.", LogText.Outside(country));
            }
        }

        return RegionInfo.CurrentRegion;
    }

    private static CultureInfo CultureFor(string? language, string? country)
    {
        language ??= string.Empty;
        if (language.Length == 0)
        {
            return CultureInfo.InvariantCulture;
        }

        if (!string.IsNullOrEmpty(country) && Known(language + "-" + country) is { } full)
        {
            return full;
        }

        if (Known(language) is { } plain)
        {
            return plain;
        }

        Log.WarningFormat("SystemLocaleProvider does not know the language '{0}'; the invariant culture is used.", LogText.Outside(language));
        return CultureInfo.InvariantCulture;
    }

    // Only cultures the runtime really knows: a made-up name would otherwise become an empty custom culture.
    private static CultureInfo? Known(string name)
    {
        try
        {
            return CultureInfo.GetCultureInfo(name, predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }
}
