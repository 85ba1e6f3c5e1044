using Gloamery.Engine;
using Gloamery.Engine.Content;
using Maltrove.Firebase;

namespace Velmora.Brightloop;

public sealed partial class BLSDK
{
    /// <summary>The property list of the SDK's local configuration (content/Android/AndroidConfiguration.plist).</summary>
    public const string ConfigurationResource = "Android/AndroidConfiguration";

    private readonly HashSet<string> warnedMissingKeys = new(StringComparer.Ordinal);

    /// <summary>Reads the text of the local configuration (the content resource); tests give their own.</summary>
    internal static Func<string?> ConfigurationText { get; set; } = ReadConfigurationResource;

    /// <summary>
    /// The local configuration's value of <paramref name="key"/> as text; "" when the SDK was
    /// destroyed, has no configuration, or the key is absent (one warning per key).
    /// </summary>
    public static string GetLocalParameter(string key)
    {
        if (wasDestroyed || !IsLive(instance) || key is null)
        {
            return string.Empty;
        }

        var sdk = instance!;
        if (sdk.TryGetLocalParameter(key, out var value))
        {
            return value;
        }

        if (sdk.warnedMissingKeys.Add(key))
        {
            EngineLog.Warning(sdk.configuration is null
                ? $"BLSDK: there is no local configuration, so '{key}' reads as empty."
                : $"BLSDK: the local configuration has no '{key}'; it reads as empty.");
        }

        return string.Empty;
    }

    /// <summary>The remote-configuration value of <paramref name="key"/>; "" when the service is missing or not loaded, or the key is absent.</summary>
    public static string GetRemoteParameter(string key)
    {
        var service = global::Core.GetService<IFirebaseRemoteConfigService>();
        if (service is null || !service.IsRemoteConfigLoaded || key is null)
        {
            return string.Empty;
        }

        return service.RemoteConfig.TryGetValue(key, out var value) ? value ?? string.Empty : string.Empty;
    }

    /// <summary>The remote value when it is not "", else the local one.</summary>
    public static string GetParameter(string key)
    {
        var remote = GetRemoteParameter(key);
        return remote.Length > 0 ? remote : GetLocalParameter(key);
    }

    /// <summary>Whether remote configuration has loaded.</summary>
    internal static bool IsRemoteConfigLoaded => global::Core.GetService<IFirebaseRemoteConfigService>() is { IsRemoteConfigLoaded: true };

    /// <summary>
    /// Runs <paramref name="handler"/> after every successful remote-configuration load while
    /// <paramref name="owner"/> lives; subscribes once the service exists (at framework start when it does not yet).
    /// </summary>
    internal static void WhenRemoteConfigLoaded(Component owner, Action handler)
    {
        void Attach(IFirebaseRemoteConfigService service) => service.RemoteConfigLoadingSucceeded += _ =>
        {
            if (!owner.IsDestroyed)
            {
                handler();
            }
        };

        WithRemoteConfigService(Attach);
    }

    /// <summary>Runs <paramref name="handler"/> once, with the result of the next remote-configuration load (true: loaded).</summary>
    internal static void WhenRemoteConfigResult(Action<bool> handler)
    {
        void Attach(IFirebaseRemoteConfigService service)
        {
            Action<IReadOnlyDictionary<string, string>>? succeeded = null;
            Action? failed = null;
            void Detach()
            {
                service.RemoteConfigLoadingSucceeded -= succeeded;
                service.RemoteConfigLoadingFailed -= failed;
            }

            succeeded = _ =>
            {
                Detach();
                handler(true);
            };
            failed = () =>
            {
                Detach();
                handler(false);
            };
            service.RemoteConfigLoadingSucceeded += succeeded;
            service.RemoteConfigLoadingFailed += failed;
        }

        WithRemoteConfigService(Attach);
    }

    private static void WithRemoteConfigService(Action<IFirebaseRemoteConfigService> attach)
    {
        if (global::Core.GetService<IFirebaseRemoteConfigService>() is { } service)
        {
            attach(service);
            return;
        }

        Action? later = null;
        later = () =>
        {
            global::Core.InitializationSucceeded -= later;
            if (global::Core.GetService<IFirebaseRemoteConfigService>() is { } started)
            {
                attach(started);
            }
            else
            {
                EngineLog.Warning("BLSDK: the framework started without a remote-configuration service; remote parameters stay empty.");
            }
        };
        global::Core.InitializationSucceeded += later;
    }

    /// <summary>Reads a local key without warning when it is absent (for keys that are optional by design).</summary>
    internal bool TryGetLocalParameter(string key, out string value)
    {
        if (configuration is not null && configuration.TryGetValue(key, out var raw))
        {
            value = PropertyList.TextOf(raw);
            return true;
        }

        value = string.Empty;
        return false;
    }

    private static string? ReadConfigurationResource() => Resources.LoadText(ConfigurationResource);

    /// <summary>Loads the property list; a missing, unreadable or non-dictionary list leaves no configuration (every local parameter is "").</summary>
    private void LoadConfiguration()
    {
        configuration = null;
        var text = ConfigurationText();
        if (text is null)
        {
            EngineLog.Warning($"BLSDK: the local configuration '{ConfigurationResource}' is missing; every local parameter reads as empty.");
            return;
        }

        try
        {
            if (PropertyList.Parse(text) is Dictionary<string, object?> root)
            {
                configuration = root;
            }
            else
            {
                EngineLog.Error($"BLSDK: the root of '{ConfigurationResource}' is not a dictionary; every local parameter reads as empty.");
            }
        }
        catch (FormatException e)
        {
            EngineLog.Error($"BLSDK: '{ConfigurationResource}' is not a readable property list ({LogText.MessageOf(e)}); every local parameter reads as empty.");
        }
    }
}
