/*
 * Turns UTF-8 JSON into a plan through one short-lived reader per call of Read, and the first
 * problem found ends the read with an exception that names its place. ReadRoot chooses between a
 * tree of nodes and a single content record by the keys at the top. For a tree, ReadNode,
 * ReadComponent and ReadInclude call one another down the structure, filling the shared id table,
 * component list and node counter, and field values are read once the whole tree is known.
 * Components hold raw JSON between those two passes, so the main and the included JSON documents
 * must stay open until ReadRoot has returned.
 */
using System.Numerics;
using System.Text.Json;

namespace Gloamery.Engine.Documents;

/// <summary>
/// Reads a document's JSON into a checked <see cref="DocumentPlan"/>. Every name (type, field,
/// method, id) is resolved here, so a bad document fails before anything is created. Touches no
/// node or engine state: background scene loads run it on a worker thread.
/// </summary>
internal sealed partial class DocumentReader
{
    /// <summary>
    /// Shared by the main document and its includes. A level of children costs two levels of JSON
    /// depth, an object and a list, so with the root object and its "nodes" list the limit of 256
    /// lets about 127 nodes nest in one document. An include is parsed on its own and starts
    /// counting afresh.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    private readonly string _document;
    private readonly DocumentTypeSet _types;
    /// <summary>
    /// Position matters: NumberedAssets writes the list index into the entries once reading is
    /// over.
    /// </summary>
    private readonly List<AssetValue> _assets = new();
    /// <summary>
    /// Nodes and components share this one table, across includes too, so a component cannot reuse
    /// a node's id. Comparison is ordinal: "Door" and "door" are two ids.
    /// </summary>
    private readonly Dictionary<string, IdEntry> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Append only, in reading order, because a component's Slot is its index here.
    /// </summary>
    private readonly List<ComponentPlan> _components = new();
    private readonly Func<string, IncludedDocument>? _include;
    /// <summary>
    /// A stack of the resource paths being read at this moment, the main document at the bottom.
    /// ReadInclude uses it to stop a cycle and to print the chain that led to it.
    /// </summary>
    private readonly List<string> _including = new();
    /// <summary>
    /// Parsed includes kept open for the second pass; Read disposes them whether the read succeeds
    /// or throws.
    /// </summary>
    private readonly List<JsonDocument> _included = new();
    /// <summary>
    /// Serves as the next free node slot while reading and as the plan's NodeCount at the end.
    /// </summary>
    private int _nodeCount;
    private bool _hasNodes;

    private DocumentReader(string documentPath, DocumentTypeSet types, Func<string, IncludedDocument>? include)
    {
        _document = documentPath;
        _types = types;
        _include = include;
    }

    /// <summary>
    /// Reads <paramref name="utf8"/> as the document <paramref name="documentPath"/>.
    /// <paramref name="include"/> fetches the documents that nodes include by resource path; without
    /// it an "include" is refused.
    /// </summary>
    /// <exception cref="DocumentException">The JSON is malformed or names something unknown.</exception>
    public static DocumentPlan Read(
        ReadOnlyMemory<byte> utf8, string documentPath, string resourcePath, DocumentTypeSet types, Func<string, IncludedDocument>? include = null)
    {
        // Checked ahead of parsing because JsonDocument does not validate the text inside strings;
        // a bad byte there would surface later as an InvalidOperationException from GetString,
        // without a place in the document.
        var bad = Utf8Text.FirstInvalidByte(utf8.Span);
        if (bad >= 0)
        {
            throw new DocumentException(documentPath, Utf8Text.PathAt(utf8.Span, bad), $"not valid UTF-8: byte {bad} (0x{utf8.Span[bad]:X2}) is not part of a valid character");
        }

        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(utf8, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new DocumentException(documentPath, e.Path ?? "$", $"not valid JSON: {LogText.MessageOf(e)}", e);
        }

        var reader = new DocumentReader(documentPath, types, include);
        // A JsonElement is a view into its JsonDocument and throws once that is disposed, so
        // nothing in the returned plan may still need one. ReadRoot finishes its field values
        // before it returns.
        using (json)
        {
            try
            {
                // The main document goes on the stack too, so that an include leading back to it
                // is caught like any other cycle.
                reader._including.Add(resourcePath);
                return reader.ReadRoot(json.RootElement, resourcePath);
            }
            finally
            {
                foreach (var included in reader._included)
                {
                    included.Dispose();
                }
            }
        }
    }

    private DocumentPlan ReadRoot(JsonElement root, string resourcePath)
    {
        const string Shape = "a document is an object with \"nodes\" (a scene or template) or with \"type\" and \"fields\" (a content record)";
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Error(JsonLocation.Root, Shape);
        }

        // "nodes" is tried first, so a document with both "nodes" and "type" is taken as a tree
        // and then refused for the unknown key "type".
        if (root.TryGetProperty("nodes", out _))
        {
            return ReadNodeDocument(root, resourcePath);
        }

        if (root.TryGetProperty("type", out _))
        {
            return ReadRecordDocument(root, resourcePath);
        }

        throw Error(JsonLocation.Root, Shape);
    }

    private DocumentPlan ReadNodeDocument(JsonElement root, string resourcePath)
    {
        _hasNodes = true;
        JsonElement nodes = default;
        // Going through Properties, not a plain lookup, also refuses a second "nodes" key, where
        // TryGetProperty would quietly take the last one.
        foreach (var (name, value) in Properties(root, JsonLocation.Root))
        {
            if (name == "nodes")
            {
                nodes = value;
            }
            else
            {
                throw Error(JsonLocation.Root.Key(name), $"unknown key '{name}' (a scene or template has only \"nodes\")");
            }
        }

        if (nodes.ValueKind != JsonValueKind.Array)
        {
            throw Error(JsonLocation.Root.Key("nodes"), "\"nodes\" must be a list of nodes");
        }

        // First pass: the tree, types and ids; second pass: field values, which may refer to any id.
        var roots = new List<NodePlan>();
        var i = 0;
        foreach (var node in nodes.EnumerateArray())
        {
            roots.Add(ReadNode(node, JsonLocation.Root.Key("nodes").Item(i++)));
        }

        // By now the tree and its includes have been walked, so the id table is complete and a
        // field may refer to a node written further down. ReadFields must not add to _components,
        // as that would break this enumeration.
        foreach (var component in _components)
        {
            // Runs for a component without "fields" as well, since that is where a missing
            // required link is noticed.
            component.Fields = ReadFields(component.Type, component.RawFields, component.Location.Key("fields"));
            // Lets go of the JSON view, which becomes unusable as soon as Read returns.
            component.RawFields = null;
        }

        return new DocumentPlan
        {
            DocumentPath = _document,
            ResourcePath = resourcePath,
            Roots = roots.ToArray(),
            Components = _components.ToArray(),
            NodeCount = _nodeCount,
            Assets = NumberedAssets(),
        };
    }

    /// <summary>The document's asset references, each told its place (a library keeps its links by it).</summary>
    private AssetValue[] NumberedAssets()
    {
        for (var i = 0; i < _assets.Count; i++)
        {
            // Matches the index in the array returned below, so it has to run after the last field
            // value is read.
            _assets[i].Index = i;
        }

        return _assets.ToArray();
    }

    private DocumentPlan ReadRecordDocument(JsonElement root, string resourcePath)
    {
        JsonElement? typeName = null;
        JsonElement? fields = null;
        foreach (var (name, value) in Properties(root, JsonLocation.Root))
        {
            switch (name)
            {
                case "type":
                    typeName = value;
                    break;
                case "fields":
                    fields = value;
                    break;
                default:
                    throw Error(JsonLocation.Root.Key(name), $"unknown key '{name}' (a content record has \"type\" and \"fields\")");
            }
        }

        // ReadRoot came here because "type" exists, and the loop above has stored it, so the value
        // cannot be missing.
        var typeText = ReadString(typeName!.Value, JsonLocation.Root.Key("type"));
        var type = _types.Resolve(typeText, typeof(ContentRecord), out var error) ?? throw Error(JsonLocation.Root.Key("type"), error);
        // Has to pass before the factory for this type is requested below.
        RequireConstructor(type, JsonLocation.Root.Key("type"));
        // Initialisers run from top to bottom: RecordFields reads the values before Assets numbers
        // what they refer to. Swapping the two would number the list too early.
        return new DocumentPlan
        {
            DocumentPath = _document,
            ResourcePath = resourcePath,
            RecordType = type,
            RecordFactory = Accessors.Factory(type),
            RecordFields = ReadFields(type, fields, JsonLocation.Root.Key("fields")),
            Assets = NumberedAssets(),
        };
    }

    /// <summary>
    /// Keys may come in any order: they are collected first, and nested parts are read once the
    /// node exists. Slots are therefore given parent first, depth first. If root A has a child B
    /// and an include that brings in C, and root D follows, the slots are A 0, B 1, C 2 and D 3.
    /// </summary>
    private NodePlan ReadNode(JsonElement e, JsonLocation path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, "a node is an object (\"name\", \"components\", \"children\", ...)");
        }

        var name = "Node";
        string? id = null;
        string? tag = null;
        var active = true;
        var layer = 0;
        Vector3? position = null;
        Vector3? scale = null;
        Quaternion? rotation = null;
        // C# null means the key was left out. An explicit JSON null is still a value of kind Null,
        // so "components": null reaches List and is refused.
        JsonElement? components = null;
        JsonElement? children = null;
        string? include = null;
        foreach (var (key, value) in Properties(e, path))
        {
            var p = path.Key(key);
            switch (key)
            {
                case "name":
                    name = ReadString(value, p);
                    break;
                case "id":
                    id = ReadString(value, p);
                    break;
                case "active":
                    active = ReadBool(value, p);
                    break;
                case "tag":
                    tag = ReadString(value, p);
                    break;
                case "layer":
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. It returns false for 3.5, and the range test turns away -1 and 32.
                    layer = value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var l) && l is >= 0 and <= 31
                        ? l
                        : throw Error(p, "a layer is an integer from 0 to 31");
                    break;
                case "position":
                    // The cast unboxes, so ReadScalar has to return exactly a Vector3 here.
                    // Leaving the key out keeps the value null, which the plan can tell apart from
                    // a written zero.
                    position = (Vector3)ReadScalar(value, typeof(Vector3), p)!;
                    break;
                case "rotation":
                    rotation = (Quaternion)ReadScalar(value, typeof(Quaternion), p)!;
                    break;
                case "scale":
                    scale = (Vector3)ReadScalar(value, typeof(Vector3), p)!;
                    break;
                case "components":
                    components = value;
                    break;
                case "children":
                    children = value;
                    break;
                case "include":
                    include = ReadString(value, p);
                    break;
                default:
                    throw Error(p, $"unknown key '{key}' on a node (known: name, id, active, tag, layer, position, rotation, scale, components, children, include)");
            }
        }

        // The slot is taken before components and children are read; moving this below them would
        // number children ahead of their parent.
        var node = new NodePlan
        {
            Slot = _nodeCount++,
            Name = name,
            Location = path,
            Id = id,
            Active = active,
            Tag = tag,
            Layer = layer,
            Position = position,
            Rotation = rotation,
            Scale = scale,
        };
        if (id is not null)
        {
            // Registered before descending, so when a child repeats the id, the error points at
            // the child.
            AddId(id, new IdEntry(node, null), path.Key("id"));
        }

        if (components is { } list)
        {
            var i = 0;
            var at = path.Key("components");
            foreach (var c in List(list, at, "components"))
            {
                node.Components.Add(ReadComponent(c, at.Item(i++), node));
            }
        }

        if (children is { } kids)
        {
            var i = 0;
            var at = path.Key("children");
            foreach (var child in List(kids, at, "children"))
            {
                node.Children.Add(ReadNode(child, at.Item(i++)));
            }
        }

        // Done last so that included nodes come after the node's own children, both in the child
        // list and in slot order.
        if (include is not null)
        {
            ReadInclude(node, include, path.Key("include"));
        }

        return node;
    }

    /// <summary>
    /// Pastes the root nodes of another scene or template in as children of <paramref name="node"/>,
    /// after its own children, as if they were written here: their ids join this document's ids, so
    /// either side may refer to the other.
    /// </summary>
    private void ReadInclude(NodePlan node, string resourcePath, JsonLocation path)
    {
        if (_include is null)
        {
            throw Error(path, "includes need a document library to read them from");
        }

        IncludedDocument included;
        try
        {
            // A DocumentException raised while fetching is reported again at the place of the
            // include, carrying the inner problem as text; other exceptions pass through
            // unchanged.
            included = _include(resourcePath);
        }
        catch (DocumentException e)
        {
            throw Error(path, $"cannot include \"{resourcePath}\": {e.Problem}");
        }

        // Compares the path the fetch reported, not the text written in the document. If A
        // includes B and B includes A, the stack holds A and B, and the message says 'A' includes
        // itself (through A -> B). Without this test ReadNode and ReadInclude would recurse
        // without end.
        if (_including.Contains(included.ResourcePath))
        {
            throw Error(path, $"'{included.ResourcePath}' includes itself (through {string.Join(" -> ", _including)})");
        }

        var bad = Utf8Text.FirstInvalidByte(included.Utf8.Span);
        if (bad >= 0)
        {
            throw Error(path, $"{included.DocumentPath} is not valid UTF-8 at {Utf8Text.PathAt(included.Utf8.Span, bad)}: byte {bad} (0x{included.Utf8.Span[bad]:X2}) is not part of a valid character");
        }

        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(included.Utf8, JsonOptions);
        }
        catch (JsonException e)
        {
            throw Error(path, $"{included.DocumentPath} is not valid JSON: {e.Message}");
        }

        // Field values are read in the second pass, so the included JSON stays open until the end.
        _included.Add(json);
        // Locations below grow from the include's own path, so an error inside the included
        // document can be followed from the place that pulled it in.
        var root = path.Into(included.DocumentPath);
        // The kind comes first because TryGetProperty throws on a value that is not an object. A
        // content record has no "nodes" and is refused here.
        if (json.RootElement.ValueKind != JsonValueKind.Object || !json.RootElement.TryGetProperty("nodes", out var nodes))
        {
            throw Error(root, "an included document is a scene or template: an object with \"nodes\"");
        }

        // Run for its checks alone: it refuses repeated and unknown keys, and the values are not
        // used.
        foreach (var (name, _) in Properties(json.RootElement, root))
        {
            if (name != "nodes")
            {
                throw Error(root.Key(name), $"unknown key '{name}' (a scene or template has only \"nodes\")");
            }
        }

        _including.Add(included.ResourcePath);
        var i = 0;
        var at = root.Key("nodes");
        foreach (var child in List(nodes, at, "nodes"))
        {
            // Uses the same counter, id table and component list as the including document, so
            // slots run on without a gap and a repeated id is an error across both.
            node.Children.Add(ReadNode(child, at.Item(i++)));
        }

        // Popping allows the same document to be included again beside this one, though ids inside
        // it would then clash in AddId. A throw skips this step, which does no harm because the
        // reader is dropped with the failed read.
        _including.RemoveAt(_including.Count - 1);
    }

    /// <summary>
    /// Resolves the type and registers the id, but leaves "fields" unread in RawFields, because its
    /// values may name ids that have not been met yet.
    /// </summary>
    private ComponentPlan ReadComponent(JsonElement e, JsonLocation path, NodePlan node)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, "a component is an object with \"type\" and \"fields\"");
        }

        string? typeName = null;
        string? id = null;
        var enabled = true;
        JsonElement? fields = null;
        foreach (var (key, value) in Properties(e, path))
        {
            var p = path.Key(key);
            switch (key)
            {
                case "type":
                    typeName = ReadString(value, p);
                    break;
                case "id":
                    id = ReadString(value, p);
                    break;
                case "enabled":
                    enabled = ReadBool(value, p);
                    break;
                case "fields":
                    fields = value;
                    break;
                default:
                    throw Error(p, $"unknown key '{key}' on a component (known: type, id, enabled, fields)");
            }
        }

        if (typeName is null)
        {
            throw Error(path, "a component needs a \"type\"");
        }

        var type = _types.Resolve(typeName, typeof(Component), out var error) ?? throw Error(path.Key("type"), error);
        RequireConstructor(type, path.Key("type"));
        // Slot is taken from the count just before the plan is appended, so it equals the plan's
        // index; nothing may be added to the list between the two steps.
        var plan = new ComponentPlan
        {
            Slot = _components.Count,
            Type = type,
            Factory = Accessors.Factory(type),
            Location = path,
            Node = node,
            Id = id,
            Enabled = enabled,
            RawFields = fields,
        };
        _components.Add(plan);
        if (id is not null)
        {
            AddId(id, new IdEntry(node, plan), path.Key("id"));
        }

        return plan;
    }

    /// <summary>
    /// Serves components and records alike. Assignments keep the order in which the document writes
    /// them.
    /// </summary>
    private FieldAssignment[] ReadFields(Type owner, JsonElement? raw, JsonLocation path)
    {
        // Left out, null and {} mean the same: no assignments. The type's required members are
        // still checked, so such a component fails if it declares one.
        if (raw is not { } fields || fields.ValueKind == JsonValueKind.Null)
        {
            RequireLinks(owner, [], path);
            return [];
        }

        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, "\"fields\" is an object of field names and values");
        }

        var result = new List<FieldAssignment>();
        foreach (var (name, value) in Properties(fields, path))
        {
            result.Add(ReadField(owner, name, value, path.Key(name)));
        }

        RequireLinks(owner, result, path);
        return result.ToArray();
    }

    /// <summary>Refuses a component or record that leaves out a field it declares required.</summary>
    private void RequireLinks(Type owner, IReadOnlyList<FieldAssignment> given, JsonLocation path)
    {
        // Looks at names alone. A required member that is present but null has already been
        // refused in ReadField.
        foreach (var required in Accessors.RequiredMembers(owner))
        {
            if (given.Any(f => f.Name == required.Name))
            {
                continue;
            }

            // A nested record counts as required when it has required links of its own, so the
            // message lists those links to show why the member cannot be left out.
            throw Error(path, required.NestedRecord is { } record
                ? $"'{required.Name}' is not set on {owner.Name}: it is a {TypeName(record)}, which has required links ({string.Join(", ", Accessors.RequiredMembers(record).Select(r => r.Name))})"
                : $"the required link '{required.Name}' is not set on {owner.Name}");
        }
    }

    private FieldAssignment ReadField(Type owner, string name, JsonElement value, JsonLocation path)
    {
        var (member, memberType) = Accessors.FindMember(owner, name);
        if (member is null || memberType is null)
        {
            throw Error(path, $"no field '{name}' on {owner.Name} (fields and settable properties are named exactly, case included)");
        }

        // Comes before ReadValue so that a null is reported as a missing required link, whatever
        // the member's type would make of it.
        if (Accessors.IsRequired(owner, name))
        {
            RefuseNull(owner, name, value, path);
        }

        return new FieldAssignment(name, Accessors.Setter(member), ReadValue(value, memberType, path), path);
    }

    /// <summary>
    /// Looks at the value itself and one level into a list. For [a, null] the error points at item
    /// 1; an empty list passes, and other kinds are left for ReadValue to judge.
    /// </summary>
    private void RefuseNull(Type owner, string name, JsonElement value, JsonLocation path)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            throw Error(path, $"the required link '{name}' on {owner.Name} must not be null");
        }

        if (value.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.Null)
                {
                    throw Error(path.Item(i), $"the required links '{name}' on {owner.Name} must not hold null");
                }

                i++;
            }
        }
    }

    private void AddId(string id, IdEntry entry, JsonLocation path)
    {
        if (id.Length == 0)
        {
            throw Error(path, "an id must not be empty");
        }

        // TryAdd keeps the first entry, and the error is placed at the later use of the id.
        if (!_ids.TryAdd(id, entry))
        {
            throw Error(path, $"the id '{id}' is used twice in this document");
        }
    }

    private void RequireConstructor(Type type, JsonLocation path)
    {
        if (!Accessors.HasDefaultConstructor(type))
        {
            throw Error(path, $"{type.Name} needs a public constructor without parameters");
        }
    }

    /// <summary>
    /// Not an iterator method, so the check happens at the call and not when the result is first
    /// enumerated.
    /// </summary>
    private IEnumerable<JsonElement> List(JsonElement e, JsonLocation path, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Error(path, $"\"{what}\" must be a list");

    // Objects up to this many keys are checked for a repeated key by looking through the keys read
    // so far; larger ones with a set. Most objects of a document have a handful of keys, and a
    // set for each would be most of what reading them allocates.
    private const int KeysCheckedInPlace = 16;

    /// <summary>An object's properties, refusing a key given twice (the second would silently win).</summary>
    private List<(string Name, JsonElement Value)> Properties(JsonElement e, JsonLocation path)
    {
        // Expects an object: enumerating another kind throws InvalidOperationException, so callers
        // test the kind first and give their own message. The result keeps document order.
        var count = e.GetPropertyCount();
        var list = new List<(string Name, JsonElement Value)>(count);
        // With 16 keys the lookup makes at most 0 + 1 + ... + 15 = 120 comparisons; from 17 keys
        // on a set is used.
        var seen = count > KeysCheckedInPlace ? new HashSet<string>(count, StringComparer.Ordinal) : null;
        foreach (var p in e.EnumerateObject())
        {
            var name = p.Name;
            // Add returns false for a name already in the set. Holds searches the list itself, so
            // the name may be appended only after this test, or it would find itself.
            if (seen is not null ? !seen.Add(name) : Holds(list, name))
            {
                throw Error(path.Key(name), $"the key '{name}' is given twice");
            }

            list.Add((name, p.Value));
        }

        return list;
    }

    private static bool Holds(List<(string Name, JsonElement Value)> read, string name)
    {
        foreach (var (known, _) in read)
        {
            if (string.Equals(known, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// JSON null is refused as well, so a node without a tag leaves the key out instead of writing
    /// null. For a String element GetString does not return null.
    /// </summary>
    private string ReadString(JsonElement e, JsonLocation path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(path, $"expected a string, found {Describe(e)}");

    /// <summary>
    /// No conversion is made: 1 and "true" are errors.
    /// </summary>
    private bool ReadBool(JsonElement e, JsonLocation path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, $"expected true or false, found {Describe(e)}"),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and ?:
    /// expressions. The document named is the main one even for a fault in an include; there the
    /// path has to tell them apart.
    /// </summary>
    private DocumentException Error(JsonLocation path, string problem) => new(_document, path.ToString(), problem);

    /// <summary>
    /// Numbers are shown as written, so 1e3 stays 1e3 in the message.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    /// <summary>
    /// A string of 40 characters is shown whole; one of 41 becomes its first 40 and three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>What an id names: a node, or a component on a node.</summary>
    private sealed record IdEntry(NodePlan Node, ComponentPlan? Component);
}
