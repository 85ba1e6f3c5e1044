using Gloamery.Engine;
using Gloamery.EngineKit;
using Gloamery.Platform.Desktop;
using Gloamery.Platform.Links;
using Gloamery.Tools.QuibServer;
using Maltrove.Assets;
using Maltrove.Config;
using Maltrove.CrossPromo.Quib;
using Maltrove.Engine;
using MaltroveApplication = Maltrove.Engine.Application;

namespace Maltrove.CrossPromo.Tests.Support;

/// <summary>
/// A headless engine with the service framework, fake privacy services and the house-ads service
/// configured against a real local Quib server on a free loopback port, with the real assets service
/// for the creative files. Logs and opened links are recorded. Waits end on what they wait for; their
/// limit in real time only turns a fault into a failure. The exchanges' time-outs run on a clock only
/// the test moves (<see cref="ExchangeClock"/>), so a slow answer on a busy machine never reaches one.
/// </summary>
public sealed class HouseAdsWorld : IDisposable
{
    private readonly Func<string, string?> originalTextLoader = ConfigTools.LoadTextResource;
    private readonly DesktopJavaLibraries javaLibraries;

    public HouseAdsWorld(string? installedApps = null, QuibScenario? scenario = null)
    {
        FrameworkState.Reset();
        EngineLog.ClearSinks();
        EngineLog.AddSink(Console);
        FakePrivacy.Reset();
        QuibLocale.ResetWarning();
        DataDirectory = Path.Combine(Path.GetTempPath(), "houseads-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory });
        MaltroveApplication.CacheRuntimeValues();
        MaltroveApplication.IsDevelopmentBuild = true;
        Host.Runtime.GetModule<AppEnvironmentModule>().UrlLauncher = Launcher;
        var settings = installedApps is null ? [] : new Dictionary<string, string> { ["installedApps"] = installedApps };
        javaLibraries = DesktopJavaLibraries.Install(Host.Runtime, DataDirectory, DataDirectory, DataDirectory, StandInSettings.FromValues(settings));
        Server = QuibServerHost.StartAsync(0, scenario).GetAwaiter().GetResult();
        Exchange = Host.Runtime.GetModule<QuibExchangeModule>().Settings;
        Exchange.RetryWait = TimeSpan.FromMilliseconds(30);
        Exchange.ExchangeClock = ExchangeClock;
        Quib = new Dictionary<string, string>
        {
            ["serviceUrl"] = Server.BaseUrl + "/",
            ["bannerHtmlContainer"] = Server.BaseUrl + "/cdn/host/banner.html",
        };
    }

    /// <summary>
    /// This world's Quib waits and limits: the shipped ones, but two frames between queue attempts and
    /// the time-outs on <see cref="ExchangeClock"/>. Change them before <see cref="Start"/>.
    /// </summary>
    public QuibExchangeSettings Exchange { get; }

    /// <summary>The clock of the Quib exchanges' time-outs: it moves only when the test moves it.</summary>
    public SteppedTimeProvider ExchangeClock { get; } = new();

    public HeadlessHost Host { get; }

    /// <summary>The desktop stand-ins of the device side (the web view among them).</summary>
    public DesktopJavaLibraries JavaLibraries => javaLibraries;

    public QuibServerHost Server { get; }

    public string DataDirectory { get; }

    public MemoryLogSink Console { get; } = new();

    public RecordingLauncher Launcher { get; } = new();

    /// <summary>Values of the "CrossPromo.Quib" node (JSON texts of strings or raw values set with <see cref="QuibRaw"/>).</summary>
    public Dictionary<string, string> Quib { get; }

    public Dictionary<string, string> QuibRaw { get; } = [];

    /// <summary>Extra members of the "CrossPromo" node, as raw JSON.</summary>
    public Dictionary<string, string> CrossPromoRaw { get; } = [];

    /// <summary>Service types started beside the house ads (the fake privacy services by default).</summary>
    public List<Type> Services { get; } = [typeof(IAssetsService), typeof(FakeMetadataService), typeof(FakeAdvertisementsService), typeof(FakeConsentService)];

    public CrossPromoService? Service { get; private set; }

    public IEnumerable<string> Errors => Lines(LogLevel.Error);

    public IEnumerable<string> Warnings => Lines(LogLevel.Warning);

    public IEnumerable<string> Infos => Lines(LogLevel.Info);

    /// <summary>Links handed to the system, as the code gave them (store links before their rewrite).</summary>
    public IReadOnlyList<string> Opened => Host.Runtime.GetModule<ExternalLinksModule>().Opened;

    public string ConfigText()
    {
        var quib = Quib.Select(p => $"\"{p.Key}\": {System.Text.Json.JsonSerializer.Serialize(p.Value)}").Concat(QuibRaw.Select(p => $"\"{p.Key}\": {p.Value}"));
        var cross = new[] { "\"waterfallsSource\": \"Maltrove.CrossPromo.Quib.QuibWaterfallSource\"" }.Concat(CrossPromoRaw.Select(p => $"\"{p.Key}\": {p.Value}"));
        return "{\"diagnostics\": {\"throwExceptions\": false}, \"CrossPromo\": {" + string.Join(",", cross) + "}, \"CrossPromo.Quib\": {" + string.Join(",", quib) + "}}";
    }

    /// <summary>
    /// Adds the framework's host object, which drains the main-thread queue once a frame, and makes the
    /// test's thread the main thread (as the engine load hook does); call before <see cref="Start"/>.
    /// </summary>
    public HouseAdsWorld WithMainThreadDispatch()
    {
        Services.Insert(0, typeof(IEngineBehaviourHostService));
        Maltrove.Utility.ThreadUtility.SetMainThreadId();
        return this;
    }

    /// <summary>Starts the container with the house ads; creative files go into the assets service's temporary cache.</summary>
    public CrossPromoService Start()
    {
        var text = ConfigText();
        ConfigTools.LoadTextResource = _ => text;
        global::Core.UseServiceTypes([.. Services, typeof(CrossPromoService)]);
        global::Core.Initialize();
        Service = global::Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The house-ads service was not created.");
        Service.AssetsDownloadManager.RetryBackoff = TimeSpan.FromMilliseconds(20);
        return Service;
    }

    /// <summary>Steps frames (and lets real time pass) until the condition holds; fails after <paramref name="seconds"/> of real time.</summary>
    public void Pump(Func<bool> until, double seconds = HostWaits.LimitSeconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!until())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"The condition did not hold within {seconds} s.\nLog:\n" + string.Join("\n", Console.Lines.Select(l => l.Message)));
            }

            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Steps <paramref name="seconds"/> of frames (to see that nothing more happens), yielding between
    /// them so background work gets its turn. The frames, not real time, make the wait: whatever runs
    /// on the world's clock is as far along on a busy machine as on a quiet one.
    /// </summary>
    public void PumpFor(double seconds)
    {
        for (var frame = 0; frame < Math.Round(seconds * 60); frame++)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>The queue exchange of this run, once the source started it.</summary>
    public Task? QueueExchange => (Service?.WaterfallsSource as QuibWaterfallSource)?.Exchange;

    /// <summary>Waits for the queue exchange of this run to end.</summary>
    public void PumpQueueExchange(double seconds = HostWaits.LimitSeconds) => Pump(() => QueueExchange is { IsCompleted: true }, seconds);

    public int Count(string path) => Server.RequestsTo(path).Count;

    public IAdUnitController Controller(AdUnit unit) => Service!.GetAdUnitController(unit);

    public void Dispose()
    {
        ConfigTools.LoadTextResource = originalTextLoader;
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        javaLibraries.Dispose();
        Host.Dispose();
        FrameworkState.Reset();
        EngineLog.ResetToConsole();
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
        }
    }

    private IEnumerable<string> Lines(LogLevel level) => Console.Lines.Where(l => l.Level == level).Select(l => l.Message);
}
