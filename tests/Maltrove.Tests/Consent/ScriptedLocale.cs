/*
 * Registered through Install under the class name that SystemLocaleProvider uses; a static
 * getDefault call then answers an instance that returns the two given strings for getLanguage and
 * getCountry.
 */
using Gloamery.Platform.Java;
using Maltrove.Metadata;

namespace Maltrove.Tests.Consent;

/// <summary>"java.util.Locale" answering a fixed language and country.</summary>
internal sealed class ScriptedLocale(string language, string country) : JavaClassImplementation(SystemLocaleProvider.LocaleJavaClassName)
{
    public static void Install(string language, string country) => JavaBridge.Register(new ScriptedLocale(language, country));

    /// <summary>
    /// Any static method but getDefault throws, so an unexpected call fails the test and does not
    /// pass unnoticed.
    /// </summary>
    public override object? CallStatic(string methodName, object?[] args) =>
        methodName == "getDefault" ? new Locale(language, country) : throw NoSuchMethod(methodName, args);

    private sealed class Locale(string language, string country) : JavaInstance(SystemLocaleProvider.LocaleJavaClassName)
    {
        public override object? Call(string methodName, object?[] args) => methodName switch
        {
            "getLanguage" => language,
            "getCountry" => country,
            _ => base.Call(methodName, args),
        };
    }
}
