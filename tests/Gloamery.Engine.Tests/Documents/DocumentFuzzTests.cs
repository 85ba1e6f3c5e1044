using System.Text;
using Gloamery.Engine.Documents;
using Xunit;

namespace Gloamery.Engine.Tests.Documents;

/// <summary>Mangled documents fail with a <see cref="DocumentException"/>, never with anything else.</summary>
public sealed class DocumentFuzzTests : IDisposable
{
    private const string Seed = """
        // a scene with most of what documents say
        { "nodes": [
          { "name": "hub", "id": "hub", "tag": "Player", "layer": 3, "active": true,
            "position": [1, 2, 3], "rotation": { "x": 0, "y": 0, "z": 0, "w": 1 }, "scale": [1, 1, 1],
            "components": [
              { "type": "Mover", "id": "mover", "enabled": true, "fields": {
                  "speed": 2.5, "count": 3, "label": "x", "mood": "Uneasy", "senses": 3, "tint": "#FF0000",
                  "offset": [1, 2, 3], "turn": [0, 90, 0], "numbers": [1, 2], "weights": { "a": 1 },
                  "stages": [ { "PostDelay": 1, "engineEvent": [ { "target": { "$ref": "rec" }, "method": "Say", "arg": "hi" } ] } ],
                  "shape": { "$type": "Circle", "radius": 2 }, "start": { "at": [0, 1, 0], "wait": 1 },
                  "partner": { "$ref": "mover" }, "other": { "$ref": "kid" }, "sample": { "$asset": "Records/Sample" },
                  "onHit": [ { "target": { "$ref": "hub" }, "method": "Count", "arg": 1 }, { "target": { "$ref": "rec" }, "method": "Ping" } ] } },
              { "type": "Recorder", "id": "rec" } ],
            "children": [ { "name": "kid", "id": "kid", "children": [] } ] } ] }
        """;

    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "-1", "1e400", "3.5", "\"$ref\"", "\"$asset\"", "\"$type\"",
        "\"nodes\"", "\"type\"", "\"fields\"", "\"#\"", "\"..\"", "[[[[", "\"\\u0000\"", "99999999999999999999",
    ];

    private readonly DocumentScratch _docs = new();

    public DocumentFuzzTests()
    {
        _docs.Write("Records/Sample", """{ "type": "Sample", "fields": { "value": 1 } }""");
        DocFixtures.Recorder.Calls.Clear();
    }

    public void Dispose() => _docs.Dispose();

    [Fact]
    public void The_seed_itself_loads()
    {
        var template = _docs.Library.ParseTemplate(Seed, "seed.json");
        template.InstantiateRoot().GetComponent<DocFixtures.Mover>()!.onHit.Invoke();
        Assert.Equal(["Count(1)", "Ping()"], DocFixtures.Recorder.Calls);
    }

    [Fact]
    public void Thousands_of_mangled_documents_fail_only_with_document_errors()
    {
        var random = new Random(20261218);
        var outcomes = new Dictionary<string, int>();
        for (var i = 0; i < 3000; i++)
        {
            var text = Mangle(Seed, random);
            string outcome;
            try
            {
                var template = _docs.Library.ParseTemplate(text, "fuzz.json");
                foreach (var root in template.Instantiate())
                {
                    SceneNode.Destroy(root);
                }

                outcome = "loaded";
            }
            catch (DocumentException ex)
            {
                Assert.StartsWith("fuzz.json at $", ex.Message, StringComparison.Ordinal);
                outcome = "refused";
            }
            catch (Exception ex)
            {
                Assert.Fail($"Mangled document {i} threw {ex.GetType().Name}: {ex.Message}\n{text}");
                throw;
            }

            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }

        _docs.Host.Step();

        // Both kinds must occur, or the mangling is too weak (or too strong) to test anything.
        Assert.True(outcomes.GetValueOrDefault("loaded") > 50, $"loaded {outcomes.GetValueOrDefault("loaded")}");
        Assert.True(outcomes.GetValueOrDefault("refused") > 1000, $"refused {outcomes.GetValueOrDefault("refused")}");
    }

    private static string Mangle(string text, Random random)
    {
        var s = new StringBuilder(text);
        var edits = random.Next(1, 4);
        for (var e = 0; e < edits; e++)
        {
            var at = random.Next(s.Length);
            switch (random.Next(4))
            {
                case 0:
                    s.Remove(at, Math.Min(random.Next(1, 6), s.Length - at));
                    break;
                case 1:
                    s.Insert(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 2:
                    s[at] = (char)random.Next(32, 127);
                    break;
                default:
                    var from = random.Next(s.Length);
                    var length = Math.Min(random.Next(1, 30), s.Length - from);
                    s.Insert(at, s.ToString(from, length));
                    break;
            }
        }

        return s.ToString();
    }
}
