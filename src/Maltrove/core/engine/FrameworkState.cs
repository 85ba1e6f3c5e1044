using Maltrove.Config;
using Maltrove.Native;
using Maltrove.Utility;

namespace Maltrove.Engine;

/// <summary>
/// The framework keeps its container, logger, configuration cache, main-thread queue and receiver
/// objects in static fields, which outlive an engine runtime. A new world starts by forgetting them
/// here, so nothing of an earlier runtime (a finished test, an earlier start) leaks into it. Code that
/// adds static state to the framework resets it in <see cref="Reset"/> too.
/// </summary>
public static class FrameworkState
{
    /// <summary>
    /// Ends the framework with its world: the services stop (and let go of what they subscribed to),
    /// then every static is forgotten. Main thread, before the device side the services call goes.
    /// </summary>
    public static void EndWorld()
    {
        global::Core.EndWithWorld();
        Reset();
    }

    /// <summary>Forgets every static of the framework. Main thread, before <see cref="Core.OnEngineLoaded"/>.</summary>
    public static void Reset()
    {
        global::Core.ResetForTests();
        Log.ResetForTests();
        ConfigTools.ResetConfigCache();
        ThreadUtility.ResetForTests();
        NativeProxyUtility.ResetForTests();
        Metadata.SystemLocaleProvider.ResetForTests();
        Exceptions.Reset();
        Application.IsBatchMode = false;
        Application.IsDevelopmentBuild = false;
        Application.DataPath = Application.PersistentDataPath = Application.TemporaryCachePath = Application.StreamingAssetsPath = string.Empty;
    }
}
