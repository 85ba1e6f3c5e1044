/*
 * Holds a fixed table of names and version texts and cuts a bare version number out of an entry.
 * At framework start BLSDK copies the whole table into the crash reporter as custom keys, so a
 * name changed here also changes the key seen in crash reports. The last entries describe the
 * application itself rather than a module, and their values carry no "/" suffix.
 */
namespace Velmora.Brightloop;

/// <summary>The SDK's module inventory: module name to version text, in the order the crash-report keys are set.</summary>
public static class BLCoreModules
{
    /// <summary>Iterates in the order given here.</summary>
    public static readonly IReadOnlyDictionary<string, string> Modules = new OrderedDictionary<string, string>
    {
        ["apple_build_tools"] = "1.3.10.0/beta",
        ["core_json_serializer"] = "0.17.1.0/beta",
        ["data_interface"] = "0.6.0.1/beta",
        ["core_modules_facade"] = "0.85.0.2/beta",
        ["logger"] = "2.3.9.0/beta",
        ["consent"] = "2.0.0.0/beta",
        ["core_engine"] = "4.1.8.2/beta",
        ["plugins_interface"] = "0.33.0.0/beta",
        ["core_main"] = "3.4.1.0/beta",
        ["application_metadata_interface"] = "1.0.0.0/beta",
        ["core_native_utilities"] = "0.4.0.1/beta",
        ["consent_interface"] = "2.0.0.0/beta",
        ["idfa_consent_native"] = "3.0.11.0/beta",
        ["application_metadata"] = "1.0.5.0/beta",
        ["pptos_consent_native"] = "3.0.11.0/beta",
        ["build_defines"] = "3.0.1.0/beta",
        ["core_android_build_tools"] = "1.9.17.0/beta",
        ["firebase_sdk"] = "1.0.4.0/beta",
        ["firebase_remote_config"] = "1.0.3.0/beta",
        ["firebase_crashlytics"] = "1.0.0.0/beta",
        ["core_android_main_activity"] = "1.4.1.0/beta",
        ["advertisements"] = "0.1.4.0/beta",
        ["advertisements_interface"] = "0.1.1.0/beta",
        ["core_assets"] = "0.7.5.0/beta",
        ["decoreator_cross_promotion"] = "1.5.8.0/beta",
        ["core_enginebehaviour_host"] = "0.16.7.1/beta",
        ["cross_promo_quib"] = "2.0.4.2/beta",
        ["core_logger_configurator"] = "1.6.6.0/beta",
        ["skadnetwork_support"] = "1.0.0.24/beta",
        ["Bundle Version"] = "1.4.1",
        ["Product Name"] = "Gloamery",
        ["Application Identifier"] = "com.tarnwey.gloamery",
    };

    /// <summary>The version of <paramref name="module"/> up to its first "/" ("1.5.8.0" for "1.5.8.0/beta"); "" when it is not listed.</summary>
    public static string VersionOf(string module)
    {
        // The lookup is case-sensitive, so "Consent" is not found although "consent" is, and the
        // caller gets an empty string instead of an exception.
        if (!Modules.TryGetValue(module, out var version))
        {
            return string.Empty;
        }

        var slash = version.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? version : version[..slash];
    }
}
