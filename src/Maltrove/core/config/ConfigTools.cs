using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Storage;
using Maltrove.Utility;

namespace Maltrove.Config;

/// <summary>
/// Loads the built-in configuration once, re-applies a stored permanent patch made against the
/// same build, and applies new patches (permanent ones stored with their undo document).
/// </summary>
public static class ConfigTools
{
    public const string RelativeConfigPath = "Core/config.json";
    public const string LastPatchFilename = "lastPatch.json";
    public const string LastCounterPatchFilename = "lastCounterPatch.json";
    public const string PatchedConfigHashKey = "Core_PatchedConfigHash";
    public const string LastPatchIdKey = "Core_LastPatchId";
    public const TargetDirectory ConfigTargetDirectory = TargetDirectory.PersistentDataPath;

    /// <summary>Full name of the class the build generates with the digest of the built-in text.</summary>
    public const string ConfigHashTypeName = "Maltrove.Data.Config.ConfigHash";

    private static readonly object Gate = new();
    private static Config? lastLoadedConfig;

    /// <summary>Reads a text resource; the engine's resources unless a test says otherwise.</summary>
    internal static Func<string, string?> LoadTextResource { get; set; } = Resources.LoadText;

    /// <summary>Whether the built-in text read last has the build's digest; false until it is read.</summary>
    public static bool IsConfigFileUnchanged { get; private set; }

    /// <summary>Older name of <see cref="IsConfigFileUnchanged"/>.</summary>
    public static bool IsHashValid => IsConfigFileUnchanged;

    /// <summary>The resource path of the built-in text: the relative path without its ".json".</summary>
    public static string ConfigResourcePath => RelativeConfigPath.TrimEnd(".json".ToCharArray());

    /// <summary>The cached configuration, or nothing before the first load.</summary>
    public static Config? LoadedConfig => lastLoadedConfig;

    public static Config LoadConfig() => LoadConfig(false);

    /// <summary>The cached configuration; loaded (and cached) on first use or when asked to reload.</summary>
    public static Config LoadConfig(bool forceReload)
    {
        lock (Gate)
        {
            if (lastLoadedConfig is not null && !forceReload)
            {
                return lastLoadedConfig;
            }

            lastLoadedConfig = LoadConfig(LoadConfigText(false));
            return lastLoadedConfig;
        }
    }

    public static void ResetConfigCache()
    {
        lock (Gate)
        {
            lastLoadedConfig = null;
        }
    }

    /// <summary>Loads the built-in configuration without touching the cache.</summary>
    public static Config LoadConfigFromFile() => LoadConfig(LoadConfigText(false));

    public static string? LoadConfigText() => LoadConfigText(false);

    public static string? LoadConfigText(bool checkStreamingAssets)
    {
        if (checkStreamingAssets && FileUtility.FileExists(RelativeConfigPath, TargetDirectory.StreamingAssets)
            && FileUtility.ReadTextFile(RelativeConfigPath, TargetDirectory.StreamingAssets) is { } streamed)
        {
            return streamed;
        }

        string? text = LoadTextResource(ConfigResourcePath);
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning("Local config not found");
            return null;
        }

        IsConfigFileUnchanged = ValidateHash(text);
        return text;
    }

    /// <summary>
    /// Builds the configuration from the text and applies a stored patch of the same build. A patch
    /// stored by another build (or an unreadable one) is discarded before anybody reads a node.
    /// </summary>
    /// <exception cref="InvalidJsonFormatException">The built-in text is not valid JSON.</exception>
    public static Config LoadConfig(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Config();
        }

        Config config = Parse(text);
        if (!FileUtility.FileExists(LastPatchFilename, ConfigTargetDirectory))
        {
            return config;
        }

        if (!IsStoredPatchOfThisBuild())
        {
            DiscardStoredPatch();
            return config;
        }

        string? patchText = FileUtility.ReadTextFile(LastPatchFilename, ConfigTargetDirectory);
        if (string.IsNullOrEmpty(patchText))
        {
            return config;
        }

        PropertyTree patch;
        try
        {
            patch = Json.GetPropertyTreeFromJson(patchText);
        }
        catch (Exception e) when (e is InvalidJsonFormatException or ArgumentException)
        {
            Log.ErrorFormat("The stored configuration patch can't be read and was discarded; the built-in configuration is used.\n{0}", LogText.MessageOf(e));
            DiscardStoredPatch();
            return config;
        }

        // Without its undo document the pair can never be replaced safely: every later permanent
        // patch would be refused. Discard both before anything is applied.
        if (ReadCounterPatch() is null)
        {
            Log.Error("The stored configuration patch can't be read and was discarded (its counter-patch is missing or corrupt); the built-in configuration is used.");
            DiscardStoredPatch();
            return config;
        }

        try
        {
            config.Update(patch);
            return config;
        }
        catch (ArgumentException e)
        {
            Log.ErrorFormat("The stored configuration patch can't be read and was discarded; the built-in configuration is used.\n{0}", LogText.MessageOf(e));
            DiscardStoredPatch();
            return Parse(text);
        }
    }

    /// <summary>
    /// Applies a patch to the live configuration. A permanent patch is stored with its undo
    /// document and replaces the stored one: keys of the old patch that the new one does not name
    /// return to their built-in values.
    /// </summary>
    public static void ApplyPatch(string patchText, bool permanent)
    {
        ArgumentNullException.ThrowIfNull(patchText);
        string id = GetChecksum(patchText);
        string savedId = SavedSettings.GetString(LastPatchIdKey, string.Empty);
        bool storedExists = FileUtility.FileExists(LastPatchFilename, ConfigTargetDirectory);
        if (savedId.Length > 0 && savedId == id && storedExists)
        {
            Log.Info("New patch is identical to currently applied one");
            return;
        }

        PropertyTree patch;
        try
        {
            patch = Json.GetPropertyTreeFromJson(patchText);
        }
        catch (Exception e) when (e is InvalidJsonFormatException or ArgumentException)
        {
            Log.ErrorFormat("Unable to apply patch. Invalid json format. Details in exception:\n{0}", LogText.Failure(e));
            return;
        }

        Config live = LoadConfig();
        if (storedExists && IsStoredPatchOfThisBuild())
        {
            PropertyTree? counter = ReadCounterPatch();
            if (counter is null)
            {
                Log.Error("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!");
                return;
            }

            if (permanent)
            {
                StorePatch(ThreeWayMerge(patch, counter, live), patchText, id);
            }

            counter.Update(patch);
            live.Update(counter);
            return;
        }

        if (permanent)
        {
            StorePatch(ThreeWayMerge(patch, live, live), patchText, id);
        }

        live.Update(patch);
    }

    /// <summary>
    /// The undo document for the keys of <paramref name="source"/>: each leaf as <paramref name="first"/>
    /// has it, else as <paramref name="second"/> has it, else "null"; subtrees likewise.
    /// </summary>
    public static PropertyTree ThreeWayMerge(PropertyTree source, PropertyTree? firstCheck, PropertyTree? secondCheck)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new PropertyTree { HasSequentialLayout = source.HasSequentialLayout };
        foreach (KeyValuePair<string, PropertyTree> entry in source.PropertyTrees)
        {
            PropertyTree? first = firstCheck is not null && firstCheck.PropertyTrees.TryGetValue(entry.Key, out PropertyTree? f) ? f : null;
            PropertyTree? second = secondCheck is not null && secondCheck.PropertyTrees.TryGetValue(entry.Key, out PropertyTree? s) ? s : null;
            if (first is null && second is null)
            {
                result.Properties.Add(entry.Key, JsonProperty.CreateNull());
            }
            else
            {
                result.PropertyTrees.Add(entry.Key, ThreeWayMerge(entry.Value, first, second));
            }
        }

        foreach (string key in source.Properties.Keys)
        {
            SmartProperty<string>? found = null;
            if (firstCheck is not null && firstCheck.Properties.TryGetValue(key, out SmartProperty<string>? f))
            {
                found = f;
            }
            else if (secondCheck is not null && secondCheck.Properties.TryGetValue(key, out SmartProperty<string>? s))
            {
                found = s;
            }

            result.Properties.Add(key, found is null ? JsonProperty.CreateNull() : Copy(found));
        }

        return result;
    }

    /// <summary>The digest the build computed over the built-in text; "" when the build made none.</summary>
    public static string GetConfigHash()
    {
        Type? type = ReflectionUtility.GetType(ConfigHashTypeName);
        return type?.GetField("HashValue")?.GetValue(null) as string ?? string.Empty;
    }

    /// <summary>Whether the text has the build's digest (a missing digest never matches).</summary>
    public static bool ValidateHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string hash = GetConfigHash();
        return hash.Length > 0 && string.Equals(CryptographyUtility.MD5(text), hash, StringComparison.Ordinal);
    }

    public static string GetChecksum(string data) => CryptographyUtility.MD5(data);

    private static Config Parse(string text)
    {
        try
        {
            return new Config(Json.GetPropertyTreeFromJson(text));
        }
        catch (InvalidJsonFormatException)
        {
            Log.Error("Corrupted config file. Check config.json.");
            throw;
        }
    }

    // A patch counts only against the build it was made for; a build without a digest never matches.
    private static bool IsStoredPatchOfThisBuild()
    {
        string hash = GetConfigHash();
        return hash.Length > 0 && hash == SavedSettings.GetString(PatchedConfigHashKey, string.Empty);
    }

    private static PropertyTree? ReadCounterPatch()
    {
        string? text = FileUtility.ReadTextFile(LastCounterPatchFilename, ConfigTargetDirectory);
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            return Json.GetPropertyTreeFromJson(text);
        }
        catch (Exception e) when (e is InvalidJsonFormatException or ArgumentException)
        {
            return null;
        }
    }

    private static void StorePatch(PropertyTree counterPatch, string patchText, string id)
    {
        bool stored;
        try
        {
            stored = FileUtility.TryWriteTextFile(LastCounterPatchFilename, Json.GetJsonFromPropertyTree(counterPatch), ConfigTargetDirectory)
                && FileUtility.TryWriteTextFile(LastPatchFilename, patchText, ConfigTargetDirectory);
        }
        catch (IOException)
        {
            stored = false;
        }

        if (!stored)
        {
            // Half a stored pair would be re-applied wrongly next run; keep none, the live change stays.
            Log.Error("Could not save patch on the disk because of I/O Exception");
            DiscardStoredPatch();
            return;
        }

        SavedSettings.SetString(LastPatchIdKey, id);
        SavedSettings.SetString(PatchedConfigHashKey, GetConfigHash());
        SavedSettings.Save();
    }

    private static void DiscardStoredPatch()
    {
        SavedSettings.SetString(PatchedConfigHashKey, string.Empty);
        SavedSettings.SetString(LastPatchIdKey, string.Empty);
        SavedSettings.Save();
        try
        {
            FileUtility.TryDeleteFile(LastPatchFilename, ConfigTargetDirectory);
            FileUtility.TryDeleteFile(LastCounterPatchFilename, ConfigTargetDirectory);
        }
        catch (IOException e)
        {
            Log.ErrorFormat("Could not delete the stored configuration patch: {0}", e.Message);
        }
    }

    private static SmartProperty<string> Copy(SmartProperty<string> leaf) =>
        leaf is JsonProperty json ? new JsonProperty(json.Value, json.ObjectType) : new JsonProperty(leaf.Value);
}
