using Maltrove.Native;
using Maltrove.Tests.Support;
using Maltrove.Utility;

namespace Maltrove.Tests.CoreServices;

/// <summary>
/// A headless engine with a fresh service container: the configuration text and the types to look for
/// services in are the test's own. Records every start, stop and container event in <see cref="Journal"/>.
/// </summary>
public sealed class CoreFixture : IDisposable
{
    public CoreFixture(string configText = "{}")
    {
        Engine = new EngineFixture();

        // Development builds let Info lines through the logger, so tests can read the start-up steps.
        Maltrove.Engine.Application.IsDevelopmentBuild = true;
        global::Core.ResetForTests();
        ThreadUtility.ResetForTests();
        NativeProxyUtility.ResetForTests();
        Metadata.SystemLocaleProvider.ResetForTests();
        FakeServices.Reset(Journal);
        Engine.UseConfigText(configText);
        Device = new FakeDeviceLibraries();
        global::Core.WillInitialize += () => Journal.Add("WillInitialize");
        global::Core.InitializationSucceeded += () => Journal.Add("InitializationSucceeded");
        global::Core.InitializationFailed += () => Journal.Add("InitializationFailed");
        global::Core.WillDeinitialize += () => Journal.Add("WillDeinitialize");
        global::Core.Deinitialized += () => Journal.Add("Deinitialized");
    }

    public EngineFixture Engine { get; }

    /// <summary>The device-side libraries the framework's bridges call.</summary>
    public FakeDeviceLibraries Device { get; }

    public List<string> Journal { get; } = [];

    public IEnumerable<string> Errors => Engine.Framework.Errors;

    public IEnumerable<string> Warnings => Engine.Framework.Warnings;

    public IEnumerable<string> Infos => Engine.Framework.Infos;

    /// <summary>Entries of the journal that start with <paramref name="prefix"/>, without it.</summary>
    public List<string> Entries(string prefix) =>
        Journal.Where(j => j.StartsWith(prefix, StringComparison.Ordinal)).Select(j => j[prefix.Length..]).ToList();

    /// <summary>Starts the container over exactly these types; answers the result once it arrives.</summary>
    public List<bool> Start(params Type[] types)
    {
        var results = new List<bool>();
        global::Core.UseServiceTypes(types);
        global::Core.Initialize(results.Add);
        return results;
    }

    public void Dispose()
    {
        global::Core.ResetForTests();
        ThreadUtility.ResetForTests();
        NativeProxyUtility.ResetForTests();
        Metadata.SystemLocaleProvider.ResetForTests();
        Maltrove.Engine.Application.IsDevelopmentBuild = false;
        Engine.Dispose();
    }
}
