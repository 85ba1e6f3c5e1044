/*
 * Turns the JSON of an event field into call plans: ReadBinding walks the list, ReadCall settles
 * one entry, and MatchArgument ranks a written argument against a parameter type. Targets and
 * "$ref" arguments go through FindId, so the id table has to be filled before a binding is read.
 * Reflection picks the method at reading time, and the plan keeps an invoker and slot numbers
 * instead of live objects. An entry that cannot be resolved stops the reading with an error at its
 * path.
 */
using System.Reflection;
using System.Text.Json;

namespace Gloamery.Engine.Documents;

/// <summary>Event bindings: each call's target, method and fixed argument, resolved while reading.</summary>
internal sealed partial class DocumentReader
{
    private const string CallShape = "an event binding is a list of calls: [{\"target\": {\"$ref\": \"id\"}, \"method\": \"Name\", \"arg\": value}]";

    /// <summary>The argument type of an <see cref="EventBinding{T}"/> field type (or a type derived from one); null for any other type.</summary>
    private static Type? RaisedTypeOf(Type type)
    {
        // Climbs the base types because an event may be a class of its own: for a class derived
        // from EventBinding<int>, the first step finds no match and the second returns int.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(EventBinding<>))
            {
                return t.GetGenericArguments()[0];
            }
        }

        return null;
    }

    /// <summary>
    /// ReadValue passes a null raised type for the plain EventBinding; otherwise it is the type of
    /// the value the event hands over, which changes how calls without "arg" are matched.
    /// </summary>
    private BindingValue ReadBinding(JsonElement e, JsonLocation path, Type bindingType, Type? raised)
    {
        if (raised is not null && !Accessors.HasDefaultConstructor(bindingType))
        {
            throw Error(path, $"the event type {TypeName(bindingType)} needs a public parameterless constructor to be filled from a document");
        }

        // Null gives a binding without calls, the same plan as an empty list, rather than a null
        // field.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return new BindingValue([], bindingType);
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Error(path, CallShape);
        }

        var calls = new List<CallPlan>();
        var i = 0;
        foreach (var call in e.EnumerateArray())
        {
            calls.Add(ReadCall(call, path.Item(i++), raised));
        }

        return new BindingValue(calls.ToArray(), bindingType);
    }

    private CallPlan ReadCall(JsonElement e, JsonLocation path, Type? raised)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, CallShape);
        }

        // Collected first and checked after the loop, so the keys may come in any order. The
        // argument stays raw JSON because its reading depends on the parameter types of the
        // methods found later.
        JsonElement? target = null;
        string? method = null;
        JsonElement? argument = null;
        foreach (var (key, value) in Properties(e, path))
        {
            switch (key)
            {
                case "target":
                    target = value;
                    break;
                case "method":
                    method = ReadString(value, path.Key("method"));
                    break;
                case "arg":
                    argument = value;
                    break;
                default:
                    throw Error(path.Key(key), $"unknown key '{key}' on a call (known: target, method, arg)");
            }
        }

        // Refuses a missing target, one that is not an object, an object without a special key,
        // and an "$asset". The kind is tested first because TryReadSpecial enumerates properties.
        if (target is not { ValueKind: JsonValueKind.Object } t || !TryReadSpecial(t, path.Key("target"), out var targetKey, out var id) || targetKey != "$ref")
        {
            throw Error(path.Key("target"), "a call needs a \"target\": {\"$ref\": \"id\"} naming a node or component of this document");
        }

        if (string.IsNullOrEmpty(method))
        {
            throw Error(path.Key("method"), "a call needs the \"method\" to call");
        }

        var entry = FindId(id, path.Key("target"));

        // A component target offers its own methods; a node offers its own, then its components' in order.
        var candidates = new List<(RefValue Ref, Type Type)>();
        if (entry.Component is { } component)
        {
            candidates.Add((new RefValue(RefKind.Component, component.Slot), component.Type));
        }
        else
        {
            candidates.Add((new RefValue(RefKind.Node, entry.Node.Slot), typeof(SceneNode)));
            candidates.AddRange(entry.Node.Components.Select(c => (new RefValue(RefKind.Component, c.Slot), c.Type)));
        }

        // A typed binding's call without "arg" first looks for a method that takes the raised value.
        if (argument is null && raised is not null)
        {
            foreach (var (reference, type) in candidates)
            {
                // The parameter may be a base type or interface of the raised type: a raised int
                // fits int or object, but not long, as no numeric conversion is made. If no
                // candidate matches, the search below looks for a method without arguments.
                var taking = Accessors.FindMethods(type, method, 1).FirstOrDefault(m => m.GetParameters()[0].ParameterType.IsAssignableFrom(raised));
                if (taking is not null)
                {
                    return new CallPlan(reference, method, Accessors.Invoker(taking), null, TakesRaisedValue: true);
                }
            }
        }

        var arity = argument is null ? 0 : 1;
        string? mismatch = null;
        foreach (var (reference, type) in candidates)
        {
            var methods = Accessors.FindMethods(type, method, arity);
            if (methods.Length == 0)
            {
                continue;
            }

            if (argument is not { } arg)
            {
                return new CallPlan(reference, method, Accessors.Invoker(methods[0]), null);
            }

            // -1 means nothing has fitted yet. Lower ranks win and a tie keeps the earlier method:
            // for 5 with overloads taking float and int, float gives rank 2, then int gives rank 0
            // and replaces it.
            var best = -1;
            MethodInfo? chosen = null;
            ValuePlan? chosenValue = null;
            foreach (var m in methods)
            {
                var (rank, value) = MatchArgument(arg, m.GetParameters()[0].ParameterType, path.Key("arg"));
                if (value is not null && (best < 0 || rank < best))
                {
                    best = rank;
                    chosen = m;
                    chosenValue = value;
                }
            }

            if (chosen is not null)
            {
                // MatchArgument took its trial assets off the list again, so the chosen one is
                // registered here; otherwise the plan would hold an asset missing from the
                // reader's list.
                if (chosenValue is AssetValue asset)
                {
                    _assets.Add(asset);
                }

                return new CallPlan(reference, method, Accessors.Invoker(chosen), chosenValue);
            }

            // Keeps the first mismatch and goes on, because a later component may have a method
            // that fits.
            mismatch ??= $"{type.Name}.{method} takes ({string.Join(" | ", methods.Select(m => TypeName(m.GetParameters()[0].ParameterType)))}), not {DescribeArgument(arg)}";
        }

        if (mismatch is not null)
        {
            throw Error(path.Key("arg"), $"wrong argument kind: {mismatch}");
        }

        var where = entry.Component is { } targetComponent ? targetComponent.Type.Name : $"node '{entry.Node.Id}' or its components";
        var takes = arity == 1 ? "with one argument" : raised is null ? "without arguments" : $"without arguments or taking a {TypeName(raised)}";
        throw Error(path.Key("method"), $"no public method '{method}' {takes} on {where}");
    }

    /// <summary>How well an argument fits a parameter (lower is better) and its value; a null value means it does not fit.</summary>
    private (int Rank, ValuePlan? Value) MatchArgument(JsonElement arg, Type parameter, JsonLocation path)
    {
        switch (arg.ValueKind)
        {
            case JsonValueKind.String:
                return parameter == typeof(string) || parameter == typeof(object) ? (0, new ConstantValue(arg.GetString())) : (0, null);
            case JsonValueKind.True:
            case JsonValueKind.False:
                return parameter == typeof(bool) ? (0, new ConstantValue(arg.GetBoolean())) : (0, null);
            case JsonValueKind.Number:
                // An integer goes on to the float and double tests if the parameter is neither int
                // nor long: 5 against float gives rank 2 with the value 5f. 2.5 skips this block.
                if (arg.TryGetInt32(out var i))
                {
                    if (parameter == typeof(int))
                    {
                        return (0, new ConstantValue(i));
                    }

                    if (parameter == typeof(long))
                    {
                        return (1, new ConstantValue((long)i));
                    }
                }

                if (parameter == typeof(float) && arg.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    return (2, new ConstantValue(f));
                }

                if (parameter == typeof(double) && arg.TryGetDouble(out var d) && double.IsFinite(d))
                {
                    return (3, new ConstantValue(d));
                }

                return (0, null);
            case JsonValueKind.Object:
                if (!TryReadSpecial(arg, path, out var key, out var inner))
                {
                    throw Error(path, "an argument is a string, a bool, a number, {\"$ref\": \"id\"} or {\"$asset\": \"path\"}");
                }

                if (key == "$ref")
                {
                    // A misfit gives a null value and its reason is dropped, so other overloads
                    // get their turn; an unknown id still throws in FindId.
                    var entry = FindId(inner, path);
                    return (0, ResolveRef(entry, parameter, out _));
                }

                // ReadAsset throws for value, component and node types; returning null first keeps
                // the other overloads in play.
                if (parameter.IsValueType || parameter == typeof(string) || typeof(Component).IsAssignableFrom(parameter) ||
                    parameter == typeof(SceneNode) || parameter == typeof(NodeTransform))
                {
                    return (0, null);
                }

                // Not registered with the reader's asset list until this overload is chosen.
                var count = _assets.Count;
                var asset = ReadAsset(inner, parameter, path);
                _assets.RemoveRange(count, _assets.Count - count);
                return (0, asset);
            default:
                // Null and lists land here: the form itself is not allowed, so reading stops
                // instead of trying another overload.
                throw Error(path, "an argument is a string, a bool, a number, {\"$ref\": \"id\"} or {\"$asset\": \"path\"}");
        }
    }

    /// <summary>
    /// Called after MatchArgument has accepted the argument's form, which leaves "$ref" objects for
    /// the last arm.
    /// </summary>
    private static string DescribeArgument(JsonElement arg) => arg.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Number => arg.TryGetInt32(out _) ? "an int" : "a float",
        JsonValueKind.Object when arg.TryGetProperty("$asset", out _) => "an asset",
        _ => "a reference",
    };
}
