/*
 * Takes one link out of a shipped level's JSON in memory and checks that parsing the result fails
 * with the right document, JSON path and problem. A row of TakenOut names the level, a component
 * type and a field; the test finds the component, walks to the record that owns the field while
 * building the path it expects, removes the field and hands the altered text to a library.
 * FindComponent supplies the component with its path, and WithLibrary a short-lived headless host
 * whose library knows the game's types. The content files are read and not written.
 */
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
    /// <summary>
    /// JsonNode.Parse refuses comments and trailing commas by default; these options let a level
    /// that has them through.
    /// </summary>
    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Level, component type, the field taken out ("record.field" inside a record, "list[i].field" in a list of records), and the problem reported.</summary>
    public static TheoryData<string, string, string, string> TakenOut => new()
    {
        { "Levels/MiniGames/FightGame", "FightGame", "camera", "the required link 'camera' is not set on FightGame" },
        { "Levels/E2/LastDance", "FightGame", "Amber.character", "the required link 'character' is not set on Fighter" },
        { "Levels/E2/LastDance", "FightGame", "Lana", "'Lana' is not set on FightGame: it is a Fighter" },
        { "Levels/E3/Conservatory", "WindowCrashGame", "window", "the required link 'window' is not set on WindowCrashGame" },
        { "Levels/MiniGames/FlameThrowerGame", "FlameThrowerGhost", "target", "the required link 'target' is not set on FlameThrowerGhost" },
        { "Levels/E3/Room34", "VacuumMachine", "vacuumPosition", "the required link 'vacuumPosition' is not set on VacuumMachine" },
        { "Levels/MiniGames/SetTripodGame", "SetTripodGame", "TripodObjects[1].targetPosition", "the required link 'targetPosition' is not set on TripodObject" },
        { "Levels/E1/StaffRoom", "BodyHeatGame", "thermometerUIButtons[2].button", "the required link 'button' is not set on ThermometerUIButton" },
        { "Levels/E2/WhoseHeart", "SelectCarlLoverGhostGame", "GhostDataList[0].ghost", "the required link 'ghost' is not set on GhostData" },
        { "Levels/E2/CleosKitchen", "MakePotionGame", "potionItems", "the required link 'potionItems' is not set on MakePotionGame" },
        { "Levels/E1/Porch", "DoorCrashGame", "characterAnimationController", "the required link 'characterAnimationController' is not set on DoorCrashGame" },
    };

    [Theory]
    [MemberData(nameof(TakenOut))]
    public void A_level_missing_a_required_link_is_refused_where_the_link_belongs(string level, string type, string field, string problem)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentRoot, level + ".json")), documentOptions: Relaxed)!;
        var (component, at) = FindComponent(json["nodes"]!.AsArray(), type, "$.nodes")
            ?? throw new InvalidOperationException($"{level} has no {type}");
        // "name", "record.name" or "list[i].name": the owner is the last step before the name.
        var owner = component["fields"]!.AsObject();
        // The path expected is that of the object that lost the field, without the field's own
        // name. For "camera" the loop below does not run and the path ends in ".fields".
        var expectedPath = at + ".fields";
        var steps = field.Split('.');
        foreach (var step in steps[..^1])
        {
            // For "TripodObjects[1].targetPosition" the one step walked is "TripodObjects[1]":
            // bracket is 13, name is "TripodObjects", the text between the brackets parses to 1,
            // and the path gains ".TripodObjects[1]". A step without a bracket, such as "Amber",
            // leads straight into a record.
            var bracket = step.IndexOf('[', StringComparison.Ordinal);
            var name = bracket < 0 ? step : step[..bracket];
            owner = bracket < 0
                ? owner[name]!.AsObject()
                : owner[name]!.AsArray()[int.Parse(step[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!.AsObject();
            expectedPath += "." + step;
        }

        // Remove returns false when the field is absent, so a row naming a field the level does
        // not set stops here, before a refusal could be credited to the removal.
        Assert.True(owner.Remove(steps[^1]), $"{level}: {type} sets no {field}");

        WithLibrary(library =>
        {
            var ex = Assert.Throws<DocumentException>(() => library.ParseTemplate(json.ToJsonString(), $"content/{level}.json"));

            Assert.Equal($"content/{level}.json", ex.DocumentPath);
            Assert.Equal(expectedPath, ex.JsonPath);
            // Compares just the start, so the problem may go on with more detail after the
            // expected words.
            Assert.StartsWith(problem, ex.Problem, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// Searches depth first in document order, a node's components before its children, and the
    /// first match wins: of two components of the type, the earlier is the one spoiled. Null means
    /// none in this branch, and the calling loop goes on to the next sibling.
    /// </summary>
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
            // The types must be registered before the test parses, since levels name their
            // components by type, such as "FightGame".
            DocumentScenes.Use(host.Runtime).Library.Types = new DocumentTypeSet().Register(typeof(GameManager).Assembly);
            test(host.Runtime.GetModule<DocumentLibrary>());
        }
        finally
        {
            // The host is disposed as the try block ends, before this runs, so its directory is
            // deleted after it has closed. Without the check, Delete would throw if no directory
            // had been made, and hide the test's own failure.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
