using System.Collections;

namespace Gloamery.Engine.Documents;

/// <summary>A checked value of a document, made fresh for each instantiation.</summary>
internal abstract class ValuePlan
{
    public abstract object? Create(BuildContext context);
}

/// <summary>An immutable value (number, string, enum, vector, colour, null) shared by every copy.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public static readonly ConstantValue Null = new(null);

    public object? Value { get; } = value;

    public override object? Create(BuildContext context) => Value;
}

internal sealed class ArrayValue(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Create(BuildContext context)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            array.SetValue(items[i].Create(context), i);
        }

        return array;
    }
}

internal sealed class ListValue(Type listType, ValuePlan[] items) : ValuePlan
{
    private readonly Func<object> _factory = Accessors.Factory(listType);

    public override object? Create(BuildContext context)
    {
        var list = (IList)_factory();
        foreach (var item in items)
        {
            list.Add(item.Create(context));
        }

        return list;
    }
}

internal sealed class DictionaryValue(Type dictionaryType, (string Key, ValuePlan Value)[] entries) : ValuePlan
{
    private readonly Func<object> _factory = Accessors.Factory(dictionaryType);

    public override object? Create(BuildContext context)
    {
        var dictionary = (IDictionary)_factory();
        foreach (var (key, value) in entries)
        {
            dictionary[key] = value.Create(context);
        }

        return dictionary;
    }
}

/// <summary>A field set to a value, with the JSON path it came from (for errors while setting).</summary>
internal sealed record FieldAssignment(string Name, Action<object, object?> Set, ValuePlan Value, JsonLocation Location)
{
    public string JsonPath => Location.ToString();
}

/// <summary>A nested plain record (class or struct) and its fields.</summary>
internal sealed class RecordValue(Type type, FieldAssignment[] fields) : ValuePlan
{
    private readonly Func<object> _factory = Accessors.Factory(type);

    public override object? Create(BuildContext context)
    {
        var record = _factory();
        foreach (var f in fields)
        {
            f.Set(record, f.Value.Create(context));
        }

        return record;
    }
}

internal enum RefKind
{
    Node,
    NodeTransform,
    Component,
    NodeOfComponent,
    TransformOfComponent,
}

/// <summary>A reference to a node or component of the same document, by slot.</summary>
internal sealed class RefValue(RefKind kind, int slot) : ValuePlan
{
    public RefKind Kind { get; } = kind;

    public int Slot { get; } = slot;

    public override object? Create(BuildContext context) => Kind switch
    {
        RefKind.Node => context.Nodes[Slot],
        RefKind.NodeTransform => context.Nodes[Slot].Transform,
        RefKind.Component => context.Components[Slot],
        RefKind.NodeOfComponent => context.Components[Slot].Node,
        _ => context.Components[Slot].Transform,
    };
}

/// <summary>Another document or an asset by resource path; resolved once, on the main thread, when the document is linked.</summary>
internal sealed class AssetValue(string resourcePath, Type type, JsonLocation location) : ValuePlan
{
    public string ResourcePath { get; } = resourcePath;

    public Type Type { get; } = type;

    public string JsonPath => location.ToString();

    /// <summary>Where the linked asset sits in a library's links of the plan (the asset's place in <see cref="DocumentPlan.Assets"/>).</summary>
    public int Index { get; set; } = -1;

    public bool IsDocument => Type == typeof(Template) || IsRecord;

    public bool IsRecord => typeof(ContentRecord).IsAssignableFrom(Type);

    public override object? Create(BuildContext context) => context.Links[Index];
}

/// <summary>One configured call: where its target is, the compiled invoker and the argument.</summary>
internal sealed record CallPlan(RefValue Target, string MethodName, Action<object, object?> Invoke, ValuePlan? Argument, bool TakesRaisedValue = false);

/// <summary>An <see cref="EventBinding"/> or a typed <see cref="EventBinding{T}"/> (of <paramref name="bindingType"/>) with its calls.</summary>
internal sealed class BindingValue(CallPlan[] calls, Type bindingType) : ValuePlan
{
    public override object? Create(BuildContext context)
    {
        var binding = (IEventCalls)(bindingType == typeof(EventBinding) ? new EventBinding() : Accessors.Factory(bindingType)());
        foreach (var call in calls)
        {
            var target = call.Target.Create(context)!;
            binding.AddCall(new EventCall(target, call.MethodName, call.Argument?.Create(context), call.Argument is not null, call.Invoke, call.TakesRaisedValue));
        }

        return binding;
    }
}
