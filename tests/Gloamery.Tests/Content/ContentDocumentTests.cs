using System.Text.Json;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Xunit;

namespace Gloamery.Tests.Content;

/// <summary>
/// Every document the game ships (scenes, templates, content records under content/) reads and
/// checks with the engine's and the game's types: a typo in a field, a type, a verb or an id fails
/// here rather than when a player reaches that level.
/// </summary>
public sealed class ContentDocumentTests
{
    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Resource paths of the JSON files shaped as documents ("nodes", or "type" with "fields"); other
    /// JSON (configuration) is not ours to check. A document that another one includes is checked as
    /// part of its includer, since it may refer to the includer's ids.
    /// </summary>
    public static TheoryData<string> Documents() => new(DocumentPaths().Except(IncludedPaths()));

    private static IEnumerable<string> DocumentPaths() =>
        Directory.EnumerateFiles(ContentRoot, "*.json", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Where(IsDocument)
            .Select(file => Path.GetRelativePath(ContentRoot, file).Replace('\\', '/')[..^".json".Length])
            .ToList();

    /// <summary>Every resource path named by a node's "include" in a shipped document.</summary>
    private static HashSet<string> IncludedPaths()
    {
        var included = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in DocumentPaths())
        {
            try
            {
                using var json = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(ContentRoot, path + ".json")), Relaxed);
                if (json.RootElement.TryGetProperty("nodes", out var nodes))
                {
                    CollectIncludes(nodes, included);
                }
            }
            catch (JsonException)
            {
                // Its own check reports it.
            }
        }

        return included;
    }

    private static void CollectIncludes(JsonElement nodes, HashSet<string> into)
    {
        if (nodes.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        foreach (var node in nodes.EnumerateArray())
        {
            if (node.ValueKind != JsonValueKind.Object)
            {
                continue;
            }

            if (node.TryGetProperty("include", out var include) && include.ValueKind == JsonValueKind.String)
            {
                into.Add(include.GetString()!);
            }

            if (node.TryGetProperty("children", out var children))
            {
                CollectIncludes(children, into);
            }
        }
    }

    [Fact]
    public void The_start_scene_loads_headless_with_a_main_camera()
    {
        Assert.Contains("Scenes/Loading", DocumentPaths());
        WithHost((host, _) =>
        {
            var errors = new MemoryLogSink();
            EngineLog.AddSink(errors);
            try
            {
                var scene = host.Runtime.SceneFlow.LoadNow("Loading");
                host.Step(3);

                Assert.DoesNotContain(errors.Lines, l => l.Level == LogLevel.Error);
                Assert.NotNull(SceneNode.FindWithTag(SceneCamera.MainCameraTag)?.GetComponent<SceneCamera>());
                Assert.Equal("Loading", scene.Name);
            }
            finally
            {
                EngineLog.RemoveSink(errors);
            }
        });
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void Each_shipped_document_reads_and_checks(string resourcePath) =>
        WithHost((_, library) => library.Check(resourcePath));

    private static void WithHost(Action<HeadlessHost, DocumentLibrary> test)
    {
        var data = Path.Combine(Path.GetTempPath(), "gloamery-content-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = data });
            DocumentScenes.Use(host.Runtime).Library.Types = new DocumentTypeSet().Register(typeof(GameManager).Assembly);
            test(host, host.Runtime.GetModule<DocumentLibrary>());
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static bool IsDocument(string file)
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(file), Relaxed);
            var root = json.RootElement;
            return root.ValueKind == JsonValueKind.Object &&
                (root.TryGetProperty("nodes", out _) || (root.TryGetProperty("type", out _) && root.TryGetProperty("fields", out _)));
        }
        catch (JsonException)
        {
            // A document too broken to parse still has to fail its check, when it is under a document folder.
            return file.Contains($"{Path.DirectorySeparatorChar}Scenes{Path.DirectorySeparatorChar}", StringComparison.Ordinal);
        }
    }
}
