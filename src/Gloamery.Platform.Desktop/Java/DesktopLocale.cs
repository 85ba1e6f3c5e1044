using System.Globalization;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// "java.util.Locale" on the desktop: "getDefault" answers the process culture (which the system's
/// LANG chooses) with Java's conventions — a lower-case language and an upper-case country, each ""
/// when the culture names none (the "C" locale has neither).
/// </summary>
public sealed class DesktopLocale : JavaClassImplementation
{
    public const string JavaClassName = "java.util.Locale";

    public DesktopLocale()
        : base(JavaClassName)
    {
    }

    /// <summary>Java's language and country of a culture.</summary>
    public static (string Language, string Country) Of(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (string.IsNullOrEmpty(culture.Name))
        {
            return (string.Empty, string.Empty);
        }

        var language = culture.TwoLetterISOLanguageName.ToLowerInvariant();
        var dash = culture.Name.LastIndexOf('-');
        var country = dash > 0 && !culture.IsNeutralCulture ? culture.Name[(dash + 1)..].ToUpperInvariant() : string.Empty;
        return (language, country.Length == 2 && country.All(char.IsAsciiLetter) ? country : string.Empty);
    }

    public override object? CallStatic(string methodName, object?[] args)
    {
        if (methodName == "getDefault" && args.Length == 0)
        {
            var (language, country) = Of(CultureInfo.CurrentCulture);
            return new LocaleInstance(language, country);
        }

        throw NoSuchMethod(methodName, args);
    }

    private sealed class LocaleInstance(string language, string country) : JavaInstance(JavaClassName)
    {
        public override object? Call(string methodName, object?[] args) => methodName switch
        {
            "getLanguage" when args.Length == 0 => language,
            "getCountry" when args.Length == 0 => country,
            "toString" when args.Length == 0 => country.Length > 0 ? language + "_" + country : language,
            _ => base.Call(methodName, args),
        };
    }
}
