using System.Globalization;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The small native utility library on the desktop: "getISOCountry" answers the three-letter ISO
/// country of the process culture (or "nativeUtils.country" from the settings), "" when the culture
/// names no country; there are no Android system properties, so "GetAndroidSystemProperty" answers "".
/// </summary>
public sealed class DesktopNativeUtils : JavaClassImplementation
{
    public const string JavaClassName = "com.ostrel.nativebridge.Utils";

    private readonly StandInContext context;
    private readonly JavaInstance instance = new UtilsInstance();

    public DesktopNativeUtils(StandInContext context)
        : base(JavaClassName)
    {
        this.context = context;
    }

    /// <summary>The three-letter country of a culture, or "" for a culture without one.</summary>
    public static string CountryOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (culture.Equals(CultureInfo.InvariantCulture) || culture.IsNeutralCulture || string.IsNullOrEmpty(culture.Name))
        {
            return string.Empty;
        }

        try
        {
            var code = new RegionInfo(culture.Name).ThreeLetterISORegionName;
            return code.Length == 3 && code.All(char.IsAsciiLetter) ? code.ToUpperInvariant() : string.Empty;
        }
        catch (ArgumentException)
        {
            return string.Empty;
        }
    }

    public override object? CallStatic(string methodName, object?[] args)
    {
        switch (methodName)
        {
            case "instance" when args.Length == 0:
                return instance;
            case "getISOCountry" when args.Length == 0:
                var configured = context.Settings.GetString("nativeUtils.country");
                return configured is not null ? configured.Trim().ToUpperInvariant() : CountryOf(CultureInfo.CurrentCulture);
            case "GetAndroidSystemProperty" when args.Length == 1:
                return string.Empty;
            default:
                throw NoSuchMethod(methodName, args);
        }
    }

    private sealed class UtilsInstance() : JavaInstance(JavaClassName);
}
