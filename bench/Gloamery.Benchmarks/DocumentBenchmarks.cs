using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Gloamery.Engine;
using Gloamery.Engine.Documents;

namespace Gloamery.Benchmarks;

/// <summary>
/// A 200-node template (a root, 18 groups of 10 props and a marker; every node has a component with a number, a
/// vector, a colour, a reference and a one-call event binding): read and check it; copy it into the
/// scene and destroy the copy at the end of the frame.
/// </summary>
[MemoryDiagnoser]
public class DocumentBenchmarks
{
    private HeadlessHost _host = null!;
    private DocumentLibrary _library = null!;
    private Template _template = null!;
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ClearSinks();
        _host = new HeadlessHost();
        _library = _host.Runtime.GetModule<DocumentLibrary>();
        _library.Types = new DocumentTypeSet().Register([typeof(Prop)]);
        _text = BuildDocument(groups: 18, propsPerGroup: 10);
        _template = _library.ParseTemplate(_text, "bench/Props.json");
        if (_template.NodeCount != 200)
        {
            throw new InvalidOperationException($"The benchmark template has {_template.NodeCount} nodes, not 200.");
        }

        InstantiateAndDestroy();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        EngineLog.ResetToConsole();
    }

    [Benchmark]
    public Template Read() => _library.ParseTemplate(_text, "bench/Props.json");

    [Benchmark]
    public void InstantiateAndDestroy()
    {
        var root = _template.InstantiateRoot();
        SceneNode.Destroy(root);
        _host.Step();
    }

    private static string BuildDocument(int groups, int propsPerGroup)
    {
        var json = new StringBuilder();
        json.Append("""{ "nodes": [ { "name": "Props", "components": [ { "type": "Prop", "id": "root", "fields": { "intensity": 1 } } ], "children": [""");
        for (var g = 0; g < groups; g++)
        {
            json.Append(CultureInfo.InvariantCulture, $$"""{ "name": "Group {{g}}", "position": [{{g}}, 0, 0], "components": [ { "type": "Prop", "id": "g{{g}}", "fields": { "next": { "$ref": "root" } } } ], "children": [""");
            for (var p = 0; p < propsPerGroup; p++)
            {
                json.Append(CultureInfo.InvariantCulture, $$"""
                    { "name": "Prop {{p}}", "position": [0, {{p}}, 0], "rotation": [0, {{p * 10}}, 0],
                      "components": [ { "type": "Prop", "fields": {
                        "intensity": {{p}}.5, "offset": [1, 2, 3], "tint": "#C9B98AFF", "next": { "$ref": "g{{g}}" },
                        "onLit": [ { "target": { "$ref": "g{{g}}" }, "method": "Light", "arg": {{p}} } ] } } ] },
                    """);
            }

            json.Append("] },");
        }

        json.Append("""{ "name": "Marker", "tag": "Respawn" } ] } ] }""");
        return json.ToString();
    }

    /// <summary>A prop with the kinds of fields level templates set most.</summary>
    public sealed class Prop : Component
    {
        public float intensity;
        public Vector3 offset;
        public Rgba tint;
        public Prop? next;
        public EventBinding onLit = new();

        public int Lit { get; private set; }

        public void Light(int times) => Lit += times;
    }
}
