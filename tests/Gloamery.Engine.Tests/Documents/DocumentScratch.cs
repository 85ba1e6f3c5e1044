using Gloamery.Engine.Documents;
using Gloamery.EngineKit;
using Xunit;

namespace Gloamery.Engine.Tests.Documents;

/// <summary>A content folder of its own, a headless host reading scenes from it, and this assembly's types.</summary>
internal sealed class DocumentScratch : IDisposable
{
    private readonly IoScratch _io = new();
    public DocumentScratch() => Host = Start();

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public DocumentLibrary Library => Runtime.GetModule<DocumentLibrary>();

    public string Content => _io.Content;

    /// <summary>Writes content/RELATIVE.json.</summary>
    public DocumentScratch Write(string resourcePath, string json)
    {
        _io.WriteContent(resourcePath + ".json", json);
        return this;
    }

    /// <summary>Writes any file under content/.</summary>
    public void WriteFile(string relative, string text) => _io.WriteContent(relative, text);

    /// <summary>Writes a scene document whose "nodes" list is <paramref name="nodes"/>.</summary>
    public DocumentScratch Scene(string name, string nodes) => Write($"Scenes/{name}", $"{{ \"nodes\": {nodes} }}");

    /// <summary>Reading Scenes/<paramref name="scene"/> fails, naming the document, the JSON path where it went wrong and the problem.</summary>
    public void AssertSceneFails(string scene, string jsonPath, string problem)
    {
        var ex = Assert.Throws<DocumentException>(() => Library.ReadTemplate($"Scenes/{scene}"));

        Assert.Equal($"content/Scenes/{scene}.json", ex.DocumentPath);
        Assert.StartsWith($"content/Scenes/{scene}.json at {jsonPath}: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        Host.Dispose();
        _io.Dispose();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. Background reads run on a real worker
    /// thread, so this yields the processor between frames instead of counting game time.
    /// </summary>
    public void StepUntilDone(Func<bool> condition) => Host.StepUntilIo(condition);

    private HeadlessHost Start()
    {
        var host = _io.StartHost();
        DocumentScenes.Use(host.Runtime);
        // Only this folder's fixtures: other tests of the assembly have components with the same short names.
        var fixtures = typeof(DocumentScratch).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(DocumentScratch).Namespace && !t.Name.Contains('<', StringComparison.Ordinal));
        host.Runtime.GetModule<DocumentLibrary>().Types = new DocumentTypeSet().Register(fixtures);
        return host;
    }
}
