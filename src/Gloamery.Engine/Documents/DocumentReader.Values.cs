/*
 * Converts one JSON value into a ValuePlan, steered by the .NET type of the field it is meant for.
 * ReadValue is the entry point: it picks the branch for the type, and lists, dictionaries and
 * records come back to it for their contents, so nesting follows the document. References are
 * resolved at once against the id table, which must already hold the document's ids and slots,
 * while assets are normalized and added to the reader's asset list without being loaded. A value
 * that does not fit throws an error carrying its location, so callers never receive a partly read
 * plan.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Gloamery.Engine.Content;

namespace Gloamery.Engine.Documents;

/// <summary>Field values: scalars, vectors, colours, lists, nested records, references and assets.</summary>
internal sealed partial class DocumentReader
{
    /// <summary>
    /// The order in these arrays is the order of numbers in a JSON list and also the index
    /// ReadFloats stores each named key at, so callers can build their vectors by position.
    /// </summary>
    private static readonly string[] Xy = ["x", "y"];
    private static readonly string[] Xyz = ["x", "y", "z"];
    private static readonly string[] Xyzw = ["x", "y", "z", "w"];
    private static readonly string[] Rgb = ["r", "g", "b"];
    private static readonly string[] Rgba4 = ["r", "g", "b", "a"];

    /// <summary>
    /// The order of the tests matters. Bindings come first because they give null and lists a
    /// meaning of their own; references and assets come before the type tests because they look the
    /// same for any field; records come last, as the case for types that nothing above has claimed.
    /// </summary>
    private ValuePlan ReadValue(JsonElement e, Type type, JsonLocation path)
    {
        if (type == typeof(EventBinding))
        {
            return ReadBinding(e, path, type, raised: null);
        }

        if (RaisedTypeOf(type) is { } raised)
        {
            return ReadBinding(e, path, type, raised);
        }

        // An object such as {"x": 1, "y": 2} has neither special key, so it falls through and is
        // read by the rules of its type.
        if (e.ValueKind == JsonValueKind.Object && TryReadSpecial(e, path, out var key, out var argument))
        {
            return key == "$ref" ? ReadRef(argument, type, path) : ReadAsset(argument, type, path);
        }

        if (e.ValueKind == JsonValueKind.Null)
        {
            // Reference types and Nullable<T> accept null: an int? field gets the null constant,
            // an int field an error. Nullable annotations on reference types play no part in this
            // test.
            return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null
                ? ConstantValue.Null
                : throw Error(path, $"null is not a {TypeName(type)}");
        }

        // From here on an int? is read as an int. Boxing a nullable that has a value gives the
        // boxed underlying value, so the constant fits both.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (IsScalar(t))
        {
            return new ConstantValue(ReadScalar(e, t, path));
        }

        // A correct {"$ref": ...} has returned above, so whatever reaches this point for a node or
        // component type was written in another form. The error shows the form to use; without it
        // the value would be tried as a nested record.
        if (typeof(Component).IsAssignableFrom(t) || t == typeof(SceneNode) || t == typeof(NodeTransform))
        {
            throw Error(path, $"a {TypeName(t)} field takes a reference to a node or component of this document: {{\"$ref\": \"id\"}}");
        }

        if (t == typeof(Template) || typeof(ContentRecord).IsAssignableFrom(t))
        {
            throw Error(path, $"a {TypeName(t)} field takes a resource path: {{\"$asset\": \"Folder/Name\"}}");
        }

        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            // Counts the dimensions of this array alone: float[,] has rank 2 and is refused, while
            // float[][] has rank 1 and its inner arrays are read through ReadValue in turn.
            if (t.GetArrayRank() != 1)
            {
                throw Error(path, $"{TypeName(t)}: only one-dimensional arrays can be filled from a document");
            }

            return new ArrayValue(element, ReadItems(e, element, path));
        }

        // Lists and dictionaries must be recognised before ReadRecord, which would otherwise
        // expect an object with the collection's own members as fields.
        if (ListShape(t) is { } list)
        {
            return new ListValue(list.Concrete, ReadItems(e, list.Element, path));
        }

        if (DictionaryShape(t) is { } dictionary)
        {
            return ReadDictionary(e, dictionary.Concrete, dictionary.Value, path);
        }

        // Scalars have been dealt with, so the primitives left are those IsScalar does not name,
        // such as nint. A field of type object is refused because its type says nothing about how
        // to read the value.
        if (t == typeof(object) || t.IsPrimitive || t.IsPointer || typeof(Delegate).IsAssignableFrom(t) || t.IsGenericTypeDefinition)
        {
            throw Error(path, $"a {TypeName(t)} field cannot be filled from a document");
        }

        return ReadRecord(e, t, path);
    }

    /// <summary>
    /// Shared by arrays and lists. An empty list gives an empty array of plans, and a null item is
    /// judged by ReadValue against the element type: fine for string, an error for int.
    /// </summary>
    private ValuePlan[] ReadItems(JsonElement e, Type element, JsonLocation path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Error(path, $"expected a list of {TypeName(element)}, found {Describe(e)}");
        }

        var items = new ValuePlan[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index goes into the path, so an error deep in a list names the item it came
            // from.
            items[i] = ReadValue(item, element, path.Item(i));
            i++;
        }

        return items;
    }

    /// <summary>
    /// ReadValue has already taken objects with "$ref" or "$asset", so those two names cannot serve
    /// as dictionary keys here.
    /// </summary>
    private DictionaryValue ReadDictionary(JsonElement e, Type concrete, Type valueType, JsonLocation path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, $"expected an object of names and {TypeName(valueType)} values, found {Describe(e)}");
        }

        // ToArray runs the query now, so an error in a value surfaces while the document is being
        // read, not when the plan is first used.
        var entries = Properties(e, path).Select(p => (p.Name, ReadValue(p.Value, valueType, path.Key(p.Name)))).ToArray();
        return new DictionaryValue(concrete, entries);
    }

    /// <summary>
    /// The declared type is the field's type; "$type" may replace it with one that _types resolves
    /// for that declared type. The plan stores the resolved type, and the fields are looked up on
    /// it, so a derived record can fill members its base does not have.
    /// </summary>
    private RecordValue ReadRecord(JsonElement e, Type declared, JsonLocation path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, $"expected an object with the fields of {TypeName(declared)}, found {Describe(e)}");
        }

        var type = declared;
        var properties = Properties(e, path);
        // Searched by name, so "$type" may stand anywhere in the object. It is removed after use
        // because the loop below treats each remaining property as a field and refuses names
        // starting with '$'.
        var typed = properties.FindIndex(p => p.Name == "$type");
        if (typed >= 0)
        {
            var name = ReadString(properties[typed].Value, path.Key("$type"));
            type = _types.Resolve(name, declared, out var error) ?? throw Error(path.Key("$type"), error);
            properties.RemoveAt(typed);
        }
        else if (declared.IsAbstract || declared.IsInterface)
        {
            throw Error(path, $"{TypeName(declared)} is abstract; name the record's type with \"$type\"");
        }

        // Checked before the fields are read, so a type that cannot be built is reported ahead of
        // problems inside it.
        RequireConstructor(type, path);
        var fields = new FieldAssignment[properties.Count];
        for (var i = 0; i < fields.Length; i++)
        {
            var (name, value) = properties[i];
            if (name.StartsWith('$'))
            {
                throw Error(path.Key(name), $"unknown key '{name}' (a record may carry \"$type\"; references are {{\"$ref\": id}} or {{\"$asset\": path}} on their own)");
            }

            fields[i] = ReadField(type, name, value, path.Key(name));
        }

        // Comes after the loop because it is handed the finished assignments of the whole record.
        RequireLinks(type, fields, path);
        return new RecordValue(type, fields);
    }

    /// <summary>{"$ref": id} or {"$asset": path}, alone in their object.</summary>
    private bool TryReadSpecial(JsonElement e, JsonLocation path, out string key, out JsonElement argument)
    {
        key = "";
        argument = default;
        var found = false;
        var count = 0;
        // Goes through the whole object instead of stopping at the first match, since the count
        // decides whether the key stands alone: {"$ref": "a", "x": 1} gives found with a count of
        // 2 and throws, in either key order. The caller must pass an object, as EnumerateObject
        // throws on other kinds.
        foreach (var p in e.EnumerateObject())
        {
            count++;
            if (p.Name is "$ref" or "$asset")
            {
                key = p.Name;
                argument = p.Value;
                found = true;
            }
        }

        if (found && count != 1)
        {
            throw Error(path, $"{{\"{key}\": ...}} stands alone in its object");
        }

        return found;
    }

    /// <summary>
    /// Throws on a misfit, unlike MatchArgument, which calls ResolveRef itself so that a misfit can
    /// lead to another overload.
    /// </summary>
    private RefValue ReadRef(JsonElement argument, Type type, JsonLocation path)
    {
        var entry = FindId(argument, path);
        return ResolveRef(entry, type, out var error) ?? throw Error(path, error);
    }

    /// <summary>
    /// Used for fields, call targets and call arguments alike. The lookup happens during reading,
    /// so an id missing from the table at that moment is an error even if the node appears further
    /// on in the document.
    /// </summary>
    private IdEntry FindId(JsonElement argument, JsonLocation path)
    {
        // Tested ahead of the id itself, so a content record gets the real reason instead of a
        // complaint about an unknown id.
        if (!_hasNodes)
        {
            throw Error(path, "a content record has no nodes to refer to; {\"$ref\"} works in scenes and templates");
        }

        var id = argument.ValueKind == JsonValueKind.String
            ? argument.GetString()!
            : throw Error(path, $"a reference is {{\"$ref\": \"id\"}} with a string id, found {Describe(argument)}");
        return _ids.TryGetValue(id, out var entry)
            ? entry
            : throw Error(path, $"no node or component with id '{id}' in this document");
    }

    /// <summary>The reference as a value of <paramref name="type"/>, or null with the reason.</summary>
    private static RefValue? ResolveRef(IdEntry entry, Type type, out string error)
    {
        error = "";
        if (entry.Component is { } component)
        {
            // The component's own type is tried first, so a field typed as a base class, an
            // interface or object receives the component itself. The node and transform cases
            // below apply when that fails.
            if (type.IsAssignableFrom(component.Type))
            {
                return new RefValue(RefKind.Component, component.Slot);
            }

            if (type == typeof(SceneNode))
            {
                // The slot is still the component's; the kind tells that its node is wanted. The
                // same holds for the transform case below.
                return new RefValue(RefKind.NodeOfComponent, component.Slot);
            }

            if (type == typeof(NodeTransform))
            {
                return new RefValue(RefKind.TransformOfComponent, component.Slot);
            }

            error = $"'{component.Id}' is a {component.Type.Name}, which does not fit a {TypeName(type)}";
            return null;
        }

        // Asks whether the field can hold a SceneNode, so a field of type object gets the node
        // itself and not one of its components.
        if (type.IsAssignableFrom(typeof(SceneNode)))
        {
            return new RefValue(RefKind.Node, entry.Node.Slot);
        }

        if (type == typeof(NodeTransform))
        {
            return new RefValue(RefKind.NodeTransform, entry.Node.Slot);
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            // Takes the first fitting component in the node's order. With two components of the
            // wanted type, the second can be reached by referring to its own id.
            var first = entry.Node.Components.FirstOrDefault(c => type.IsAssignableFrom(c.Type));
            if (first is not null)
            {
                return new RefValue(RefKind.Component, first.Slot);
            }

            error = $"node '{entry.Node.Id}' has no {TypeName(type)} component";
            return null;
        }

        error = $"'{entry.Node.Id}' is a node, which does not fit a {TypeName(type)}";
        return null;
    }

    /// <summary>
    /// Checks the path and the field type, then records the request; nothing is loaded here. The
    /// location is stored with the value, so it remains known after reading.
    /// </summary>
    private AssetValue ReadAsset(JsonElement argument, Type type, JsonLocation path)
    {
        var text = argument.ValueKind == JsonValueKind.String
            ? argument.GetString()!
            : throw Error(path, $"an asset is {{\"$asset\": \"Folder/Name\"}} with a resource path, found {Describe(argument)}");
        if (!ContentPath.TryNormalize(text, out var normalized, out var problem))
        {
            throw Error(path, $"the resource path \"{text}\" is refused: {problem}");
        }

        if (type.IsValueType)
        {
            throw Error(path, $"a {TypeName(type)} cannot be an asset; write the value itself");
        }

        // The text before this has passed as a path, so what is wrong here is the kind of link:
        // nodes and components are reached by id within their own document.
        if (typeof(Component).IsAssignableFrom(type) || type == typeof(SceneNode) || type == typeof(NodeTransform))
        {
            throw Error(path, $"a {TypeName(type)} is referred to with {{\"$ref\": \"id\"}} inside the document; to use another document's nodes, make the field a Template");
        }

        var isDocument = type == typeof(Template) || typeof(ContentRecord).IsAssignableFrom(type);
        // Documents may be written with or without the extension: "Props/Door.json" loses its last
        // 5 characters and becomes "Props/Door", the same path as the short form. Other assets
        // keep their extension.
        if (isDocument && normalized.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            normalized = normalized[..^5];
        }

        var asset = new AssetValue(normalized, type, path);
        // Each mention adds an entry, even if the path was seen before. MatchArgument relies on
        // additions going to the end of the list when it takes its trial entries off again.
        _assets.Add(asset);
        return asset;
    }

    /// <summary>
    /// Must stay in step with ReadScalar: a type added here without a branch there ends in
    /// ReadNumber, whose default arm turns any number into an error.
    /// </summary>
    private static bool IsScalar(Type t) =>
        t == typeof(string) || t == typeof(bool) || t.IsEnum || t == typeof(int) || t == typeof(float) || t == typeof(double) ||
        t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) ||
        t == typeof(ushort) || t == typeof(ulong) || t == typeof(decimal) || t == typeof(char) ||
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Rgba);

    private object? ReadScalar(JsonElement e, Type t, JsonLocation path)
    {
        if (t == typeof(string))
        {
            return ReadString(e, path);
        }

        if (t == typeof(bool))
        {
            return ReadBool(e, path);
        }

        // Has to come before ReadNumber, because Type.GetTypeCode reports an enum as its
        // underlying type and the result would be a plain boxed number.
        if (t.IsEnum)
        {
            return ReadEnum(e, t, path);
        }

        if (t == typeof(Vector2))
        {
            var v = ReadFloats(e, path, Xy);
            return new Vector2(v[0], v[1]);
        }

        if (t == typeof(Vector3))
        {
            var v = ReadFloats(e, path, Xyz);
            return new Vector3(v[0], v[1], v[2]);
        }

        if (t == typeof(Vector4))
        {
            var v = ReadFloats(e, path, Xyzw);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (t == typeof(Quaternion))
        {
            return ReadQuaternion(e, path);
        }

        if (t == typeof(Rgba))
        {
            return ReadColour(e, path);
        }

        if (t == typeof(char))
        {
            var s = ReadString(e, path);
            // Length counts UTF-16 units, so an empty string is refused, and so is a character
            // outside the basic plane, which takes two units.
            return s.Length == 1 ? s[0] : throw Error(path, "expected a single character");
        }

        return ReadNumber(e, t, path);
    }

    private object ReadNumber(JsonElement e, Type t, JsonLocation path)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Error(path, $"expected {NumberName(t)}, found {Describe(e)}");
        }

        // Each arm boxes exactly the type asked for, which callers need when they unbox with a
        // cast to float. A number that does not fit becomes null and then an error: 300 for a byte
        // fails in TryGetByte. The IsFinite tests stop numbers too large for the type, which could
        // otherwise be read as infinity.
        object? value = Type.GetTypeCode(t) switch
        {
            TypeCode.Int32 => e.TryGetInt32(out var i) ? i : null,
            TypeCode.Single => e.TryGetSingle(out var f) && float.IsFinite(f) ? f : null,
            TypeCode.Double => e.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
            TypeCode.Int64 => e.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => e.TryGetInt16(out var s) ? s : null,
            TypeCode.Byte => e.TryGetByte(out var b) ? b : null,
            TypeCode.SByte => e.TryGetSByte(out var sb) ? sb : null,
            TypeCode.UInt32 => e.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt16 => e.TryGetUInt16(out var us) ? us : null,
            TypeCode.UInt64 => e.TryGetUInt64(out var ul) ? ul : null,
            TypeCode.Decimal => e.TryGetDecimal(out var m) ? m : null,
            _ => null,
        };
        return value ?? throw Error(path, $"{e.GetRawText()} is not {NumberName(t)}");
    }

    private object ReadEnum(JsonElement e, Type t, JsonLocation path)
    {
        // For a flags enum a combination need not have a name of its own: with A = 1 and B = 2,
        // "A, B" parses to 3, which IsDefined would refuse, so that test is skipped.
        var flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString()!;
            // Names only: a number written as a string is a mistake worth reporting.
            if (name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_') &&
                Enum.TryParse(t, name, ignoreCase: false, out var parsed) && (flags || Enum.IsDefined(t, parsed!)))
            {
                return parsed!;
            }

            throw Error(path, $"'{Shorten(name)}' is not a {t.Name} (one of: {string.Join(", ", Enum.GetNames(t))})");
        }

        // A fraction such as 1.5 fails TryGetInt64 and gets the general error below. For an enum
        // without flags the number must be one of its declared values.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var number))
        {
            var value = Enum.ToObject(t, number);
            if (flags || Enum.IsDefined(t, value))
            {
                return value;
            }

            throw Error(path, $"{number} is not a value of {t.Name}");
        }

        throw Error(path, $"a {t.Name} is a name (one of: {string.Join(", ", Enum.GetNames(t))}) or its number, found {Describe(e)}");
    }

    private float[] ReadFloats(JsonElement e, JsonLocation path, string[] names)
    {
        var values = new float[names.Length];
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != names.Length)
            {
                throw Error(path, $"expected {names.Length} numbers [{string.Join(", ", names)}], found {e.GetArrayLength()}");
            }

            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                values[i] = ReadFloat(item, path, i);
                i++;
            }

            return values;
        }

        if (e.ValueKind == JsonValueKind.Object)
        {
            // Keys may come in any order, each stored at its index in names. Nothing is filled in
            // for a missing one: {"x": 1, "y": 2} read as Xyz gives a count of 2 against 3 and is
            // refused.
            var seen = 0;
            foreach (var (name, value) in Properties(e, path))
            {
                var index = Array.IndexOf(names, name);
                if (index < 0)
                {
                    throw Error(path.Key(name), $"unknown key '{name}' (expected {string.Join(", ", names)})");
                }

                values[index] = (float)ReadNumber(value, typeof(float), path.Key(name));
                seen++;
            }

            if (seen != names.Length)
            {
                throw Error(path, $"expected every one of {string.Join(", ", names)}");
            }

            return values;
        }

        throw Error(path, $"expected {names.Length} numbers [{string.Join(", ", names)}], found {Describe(e)}");
    }

    /// <summary>One number of a vector; the element's path is only spelled out for an error.</summary>
    private float ReadFloat(JsonElement e, JsonLocation path, int index) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f)
            ? f
            : (float)ReadNumber(e, typeof(float), path.Item(index));

    private Quaternion ReadQuaternion(JsonElement e, JsonLocation path)
    {
        // The length of the list tells the two forms apart: three numbers are Euler angles, four a
        // quaternion. Any other length goes on to ReadFloats with four names and fails there with
        // the expected count.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var euler = ReadFloats(e, path, Xyz);
            return EulerAngles.ToQuaternion(euler[0], euler[1], euler[2]);
        }

        if (e.ValueKind is JsonValueKind.Array or JsonValueKind.Object)
        {
            var q = ReadFloats(e, path, Xyzw);
            var quaternion = new Quaternion(q[0], q[1], q[2], q[3]);
            var length = quaternion.Length();
            // Documents need not supply unit length: [0, 0, 0, 2] has length 2 and becomes (0, 0,
            // 0, 1). A length near zero has no usable direction, and normalizing it would divide
            // by almost nothing.
            return length > 1e-6f
                ? Quaternion.Normalize(quaternion)
                : throw Error(path, "a rotation quaternion must not be zero");
        }

        throw Error(path, $"a rotation is Euler degrees [x, y, z] or a quaternion {{\"x\", \"y\", \"z\", \"w\"}}, found {Describe(e)}");
    }

    private Rgba ReadColour(JsonElement e, JsonLocation path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString();
            return Rgba.TryParseHex(text, out var colour)
                ? colour
                : throw Error(path, $"\"{Shorten(text ?? "")}\" is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }

        // Three numbers leave out alpha, which the three-argument constructor settles. The object
        // form goes through Rgba4 below and so has to name all four channels.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var rgb = ReadFloats(e, path, Rgb);
            return new Rgba(rgb[0], rgb[1], rgb[2]);
        }

        if (e.ValueKind is JsonValueKind.Array or JsonValueKind.Object)
        {
            var rgba = ReadFloats(e, path, Rgba4);
            return new Rgba(rgba[0], rgba[1], rgba[2], rgba[3]);
        }

        throw Error(path, $"a colour is \"#RRGGBB[AA]\" or [r, g, b(, a)] from 0 to 1, found {Describe(e)}");
    }

    /// <summary>
    /// Gives the type to create and the type of its items, or null if this is not a supported list.
    /// Interfaces cannot be created, so IReadOnlyList&lt;int&gt; maps to List&lt;int&gt;, which
    /// implements it.
    /// </summary>
    private static (Type Concrete, Type Element)? ListShape(Type t)
    {
        if (!t.IsGenericType)
        {
            return null;
        }

        var definition = t.GetGenericTypeDefinition();
        var element = t.GetGenericArguments()[0];
        if (definition == typeof(List<>))
        {
            return (t, element);
        }

        if (definition == typeof(IList<>) || definition == typeof(ICollection<>) || definition == typeof(IEnumerable<>) ||
            definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>))
        {
            return (typeof(List<>).MakeGenericType(element), element);
        }

        return null;
    }

    /// <summary>
    /// Works like ListShape, but the key type must be string because JSON property names are
    /// strings. IReadOnlyDictionary&lt;string, int&gt; maps to Dictionary&lt;string, int&gt; with
    /// int as the value type.
    /// </summary>
    private static (Type Concrete, Type Value)? DictionaryShape(Type t)
    {
        if (!t.IsGenericType)
        {
            return null;
        }

        var definition = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        if (args.Length != 2 || args[0] != typeof(string))
        {
            return null;
        }

        if (definition == typeof(Dictionary<,>))
        {
            return (t, args[1]);
        }

        if (definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>))
        {
            return (typeof(Dictionary<,>).MakeGenericType(args), args[1]);
        }

        return null;
    }

    private static string NumberName(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Single or TypeCode.Double or TypeCode.Decimal => "a number",
        TypeCode.Int32 => "an integer (int)",
        _ => $"an integer that fits {t.Name}",
    };

    /// <summary>
    /// Spells a type for error messages: the reflection name List`1 is cut at the tick and given
    /// its arguments, so List&lt;int&gt; reads "List&lt;Int32&gt;", and nested arguments go through
    /// the same steps. A type nested in a generic one can be generic without a tick in its own
    /// name, which is why a missing tick keeps the whole name.
    /// </summary>
    internal static string TypeName(Type t)
    {
        if (!t.IsGenericType)
        {
            return t.Name;
        }

        var name = t.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        var args = string.Join(", ", t.GetGenericArguments().Select(TypeName));
        return string.Create(CultureInfo.InvariantCulture, $"{(tick < 0 ? name : name[..tick])}<{args}>");
    }
}
