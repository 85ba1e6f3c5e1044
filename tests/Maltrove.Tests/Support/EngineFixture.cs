/*
 * Gives a test a running engine of its own and puts the changed statics back afterwards. The
 * constructor sets up log capture, then a uniquely named data directory, then the host, and last
 * has the application read its paths and the configuration cache cleared. Those steps write to
 * process-wide statics, so a test has to dispose the fixture, and two live fixtures would
 * overwrite each other's paths. Dispose undoes the work and deletes the directory last.
 */
using Gloamery.Engine;
using Maltrove.Config;
using MaltroveApplication = Maltrove.Engine.Application;

namespace Maltrove.Tests.Support;

/// <summary>A headless engine with a throw-away data directory, the framework paths taken from it and a fresh configuration cache.</summary>
public sealed class EngineFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the loader as it was
    /// before the test could call UseConfigText.
    /// </summary>
    private readonly Func<string, string?> originalTextLoader = ConfigTools.LoadTextResource;

    public EngineFixture(bool throwExceptions = false)
    {
        // Comes first so that the memory sink is already attached when the host starts and its
        // messages can be asserted on.
        Framework = new FrameworkFixture(throwExceptions);
        DataDirectory = Path.Combine(Path.GetTempPath(), "maltrove-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory });
        // Needs the host above: the paths it stores depend on the engine that is now running.
        MaltroveApplication.CacheRuntimeValues();
        ConfigTools.ResetConfigCache();
    }

    public FrameworkFixture Framework { get; }

    public HeadlessHost Host { get; }

    public string DataDirectory { get; }

    /// <summary>Makes the built-in configuration text this one.</summary>
    public void UseConfigText(string? text) => ConfigTools.LoadTextResource = _ => text;

    public string PersistentFile(string name) => Path.Combine(MaltroveApplication.PersistentDataPath, name);

    public void Dispose()
    {
        ConfigTools.LoadTextResource = originalTextLoader;
        // Drops configuration built from the test's text; without this the next reader could still
        // get it after the loader is back.
        ConfigTools.ResetConfigCache();
        Host.Dispose();
        MaltroveApplication.DataPath = MaltroveApplication.PersistentDataPath = MaltroveApplication.TemporaryCachePath = MaltroveApplication.StreamingAssetsPath = string.Empty;
        Framework.Dispose();
        try
        {
            // An IOException here is swallowed, so a file still held open leaves a stray temp
            // directory instead of failing a test that passed. Other exception types still
            // surface.
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}
