using System.Collections.Concurrent;
using Gloamery.Engine;
using Gloamery.EngineKit;
using Gloamery.EngineKit.Net;
using Maltrove.Assets;
using Maltrove.Engine;
using Maltrove.Tests.CoreServices;
using Xunit;

namespace Maltrove.Tests.RemoteAssets;

/// <summary>
/// The assets service in a fresh container over a headless engine, with a real loopback server as its
/// asset server. <see cref="Files"/> maps a path to what the server answers (404 otherwise); the cache
/// can be filled before <see cref="Start"/> to test the clean-up.
/// </summary>
public sealed class AssetsFixture : IDisposable
{
    private readonly string resourcesJson;
    private readonly string extraNodeJson;

    /// <param name="resourcesJson">The "resources" list of the node, as JSON.</param>
    /// <param name="extraNodeJson">More members of the node ("timeout", "temporaryResourcesRetention"), each followed by a comma.</param>
    public AssetsFixture(string resourcesJson = "[]", string extraNodeJson = "")
    {
        this.resourcesJson = resourcesJson;
        this.extraNodeJson = extraNodeJson;
        Server = new LoopbackHttpServer(request => Files.TryGetValue(request.Path.Split('?')[0], out var reply) ? reply : new Reply(404, "no such file"));
        Core = new CoreFixture();
    }

    public CoreFixture Core { get; }

    public LoopbackHttpServer Server { get; }

    /// <summary>What the server answers per path.</summary>
    public ConcurrentDictionary<string, Reply> Files { get; } = new(StringComparer.Ordinal);

    public HeadlessHost Host => Core.Engine.Host;

    public IAssetsService Assets => global::Core.GetService<IAssetsService>() ?? throw new InvalidOperationException("Start the fixture first.");

    public IEnumerable<string> Errors => Core.Errors;

    public IEnumerable<string> Warnings => Core.Warnings;

    public IEnumerable<string> Infos => Core.Infos;

    /// <summary>The persistent data directory.</summary>
    public string Data => Maltrove.Engine.Application.PersistentDataPath;

    /// <summary>The streaming assets directory (created).</summary>
    public string StreamingAssets
    {
        get
        {
            Directory.CreateDirectory(Maltrove.Engine.Application.StreamingAssetsPath);
            return Maltrove.Engine.Application.StreamingAssetsPath;
        }
    }

    public string Url(string path) => Server.Url(path);

    /// <summary>Serves bytes under a path with a content type (none when null).</summary>
    public void Serve(string path, byte[] body, string? contentType, Func<Reply, Reply>? change = null)
    {
        var headers = contentType is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["Content-Type"] = contentType };
        var reply = new Reply(200, Headers: headers) { RawBody = body };
        Files[path] = change is null ? reply : change(reply);
    }

    /// <summary>Starts the container with the host object and the assets service over the node built from the arguments.</summary>
    public void Start()
    {
        var config = "{\"CoreAssets\": {" + extraNodeJson + " \"serverConfig\": {\"url\": \"" + Server.Url("/assets/") + "\"}, \"resources\": " + resourcesJson + "}}";
        Core.Engine.UseConfigText(config);
        Assert.Equal([true], Core.Start(typeof(IEngineBehaviourHostService), typeof(IAssetsService)));
    }

    /// <summary>Writes a file under the persistent data directory (folders made) and returns its full path.</summary>
    public string WriteData(string relative, byte[] data)
    {
        var path = Path.Combine(Data, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return path;
    }

    public string WriteData(string relative, string text) => WriteData(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>A sidecar's JSON.</summary>
    public static string Sidecar(uint version, string? mimeType, string extension) =>
        mimeType is null
            ? $$"""{"fileVersion": {{version}}, "fileExtension": "{{extension}}"}"""
            : $$"""{"fileVersion": {{version}}, "mimeType": "{{mimeType}}", "fileExtension": "{{extension}}"}""";

    /// <summary>Every file under the persistent data directory's folder, relative, sorted.</summary>
    public List<string> FilesUnder(string folder)
    {
        var root = Path.Combine(Data, folder);
        return Directory.Exists(root)
            ? Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Data, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList()
            : [];
    }

    /// <summary>Steps frames until the condition holds while the loopback server and workers do their part.</summary>
    public void StepUntil(Func<bool> condition) => Host.StepUntilIo(condition);

    public void Dispose()
    {
        Core.Dispose();
        Server.Dispose();
    }
}
