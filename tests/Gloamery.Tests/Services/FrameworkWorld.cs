using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.TestKit;
using Maltrove.Config;

namespace Gloamery.Tests.Services;

/// <summary>
/// A headless engine with the service container started over exactly the given service types, from
/// an empty configuration; the framework's statics are reset before and after.
/// </summary>
internal sealed class FrameworkWorld : IDisposable
{
    private readonly ScratchFolder data = new("gloamery-services");
    private readonly MemoryLogSink log = new();

    public FrameworkWorld(params Type[] serviceTypes)
    {
        Reset();
        EngineLog.AddSink(log);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = data.Root });
        ConfigTools.LoadTextResource = _ => "{}";
        global::Core.UseServiceTypes(serviceTypes);
        global::Core.Initialize();
    }

    public HeadlessHost Host { get; }

    public IEnumerable<string> Warnings => log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>The service known by <typeparamref name="TService"/>, as its class <typeparamref name="T"/>.</summary>
    public T Service<TService, T>()
        where TService : class
        where T : class, TService => global::Core.GetService<TService>() as T ?? throw new InvalidOperationException(typeof(T).Name + " did not start.");

    public void Dispose()
    {
        // The services stop while the engine they use is still there.
        Maltrove.Engine.FrameworkState.EndWorld();
        Host.Dispose();
        EngineLog.RemoveSink(log);
        Reset();
        data.Dispose();
    }

    private static void Reset()
    {
        Maltrove.Engine.FrameworkState.EndWorld();
        ConfigTools.LoadTextResource = Resources.LoadText;
    }
}
