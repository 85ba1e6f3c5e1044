using Gloamery.Engine;

namespace Maltrove.Engine;

/// <summary>
/// The engine's application values, copied once so framework code on any thread can read them.
/// Filled by <see cref="CacheRuntimeValues"/> before the first scene loads; tests may set them.
/// </summary>
public static class Application
{
    public static bool IsBatchMode { get; set; }

    /// <summary>Development builds log every severity unless the logger node says otherwise.</summary>
    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>The application identifier the engine reports (the store package name).</summary>
    public static string Identifier { get; set; } = AppEnvironment.ApplicationIdentifier;

    public static string DataPath { get; set; } = string.Empty;

    public static string PersistentDataPath { get; set; } = string.Empty;

    public static string TemporaryCachePath { get; set; } = string.Empty;

    public static string StreamingAssetsPath { get; set; } = string.Empty;

    /// <summary>Copies the running engine's directories. Main thread; needs a running engine.</summary>
    public static void CacheRuntimeValues()
    {
        DataPath = AppEnvironment.DataPath;
        PersistentDataPath = AppEnvironment.PersistentDataPath;
        TemporaryCachePath = AppEnvironment.CachePath;
        StreamingAssetsPath = AppEnvironment.StreamingAssetsPath;
    }

    /// <summary>Fills the directories from the running engine when nobody has yet.</summary>
    internal static void EnsureCached()
    {
        if (string.IsNullOrEmpty(PersistentDataPath) && EngineRuntime.HasCurrent)
        {
            CacheRuntimeValues();
        }
    }
}
