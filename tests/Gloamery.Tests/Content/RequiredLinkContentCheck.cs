using System.Text.Json;
using System.Text.Json.Nodes;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Xunit;

namespace Gloamery.Tests.Content;

/// <summary>
/// The game's required links hold in shipped content: a level with one of them taken out is refused
/// at load, at the component that lost it, rather than playing with a silent gap.
/// </summary>
public sealed class RequiredLinkContentCheck
{
    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Level, component type, the field taken out ("record.field" inside a record), and the problem reported.</summary>
    public static TheoryData<string, string, string, string> TakenOut => new()
    {
        { "Levels/MiniGames/FightGame", "FightGame", "camera", "the required link 'camera' is not set on FightGame" },
        { "Levels/E2/LastDance", "FightGame", "Amber.character", "the required link 'character' is not set on Fighter" },
        { "Levels/E2/LastDance", "FightGame", "Lana", "'Lana' is not set on FightGame: it is a Fighter" },
        { "Levels/E3/Conservatory", "WindowCrashGame", "window", "the required link 'window' is not set on WindowCrashGame" },
        { "Levels/MiniGames/FlameThrowerGame", "FlameThrowerGhost", "target", "the required link 'target' is not set on FlameThrowerGhost" },
        { "Levels/E3/Room34", "VacuumMachine", "vacuumPosition", "the required link 'vacuumPosition' is not set on VacuumMachine" },
        { "Levels/E1/Porch", "DoorCrashGame", "characterAnimationController", "the required link 'characterAnimationController' is not set on DoorCrashGame" },
    };

    [Theory]
    [MemberData(nameof(TakenOut))]
    public void A_level_missing_a_required_link_is_refused_where_the_link_belongs(string level, string type, string field, string problem)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentRoot, level + ".json")), documentOptions: Relaxed)!;
        var (component, at) = FindComponent(json["nodes"]!.AsArray(), type, "$.nodes")
            ?? throw new InvalidOperationException($"{level} has no {type}");
        var fields = component["fields"]!.AsObject();
        var parts = field.Split('.');
        var owner = parts.Length == 1 ? fields : fields[parts[0]]!.AsObject();
        Assert.True(owner.Remove(parts[^1]), $"{level}: {type} sets no {field}");
        var expectedPath = at + ".fields" + (parts.Length == 1 ? "" : "." + parts[0]);

        WithLibrary(library =>
        {
            var ex = Assert.Throws<DocumentException>(() => library.ParseTemplate(json.ToJsonString(), $"content/{level}.json"));

            Assert.Equal($"content/{level}.json", ex.DocumentPath);
            Assert.Equal(expectedPath, ex.JsonPath);
            Assert.StartsWith(problem, ex.Problem, StringComparison.Ordinal);
        });
    }

    private static (JsonObject Component, string Path)? FindComponent(JsonArray nodes, string type, string path)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i]!.AsObject();
            var at = $"{path}[{i}]";
            if (node["components"] is JsonArray components)
            {
                for (var k = 0; k < components.Count; k++)
                {
                    if (components[k]!["type"]?.GetValue<string>() == type)
                    {
                        return (components[k]!.AsObject(), $"{at}.components[{k}]");
                    }
                }
            }

            if (node["children"] is JsonArray children && FindComponent(children, type, at + ".children") is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void WithLibrary(Action<DocumentLibrary> test)
    {
        var data = Path.Combine(Path.GetTempPath(), "gloamery-links-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = data });
            DocumentScenes.Use(host.Runtime).Library.Types = new DocumentTypeSet().Register(typeof(GameManager).Assembly);
            test(host.Runtime.GetModule<DocumentLibrary>());
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
