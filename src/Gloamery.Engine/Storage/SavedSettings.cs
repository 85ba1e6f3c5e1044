namespace Gloamery.Engine.Storage;

/// <summary>
/// The player's saved settings (ints, floats, strings) of the current runtime. Reads never create
/// keys and answer the default for a key holding another kind; a boolean is an int read as true
/// only when it equals 1. Changes are written at the end of the frame in which they happen and on
/// quit (see <see cref="SavedSettingsStore"/>). Main thread.
/// </summary>
public static class SavedSettings
{
    private static SavedSettingsStore Store => EngineRuntime.Current.GetModule<SavedSettingsStore>();

    /// <summary>The stored int, or the default.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>Stores an int.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>The stored float, or the default.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <summary>Stores a float.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>The stored string, or the default.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Stores a string.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Whether the key holds a value of any kind.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the key.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending changes now instead of at the end of the frame.</summary>
    /// <returns>Whether the file holds every change.</returns>
    public static bool Save() => Store.Save();
}
