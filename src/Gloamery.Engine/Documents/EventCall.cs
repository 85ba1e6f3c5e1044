namespace Gloamery.Engine.Documents;

/// <summary>
/// One call of an <see cref="EventBinding"/> or <see cref="EventBinding{T}"/>: a public method of a
/// node or component, with no argument, one fixed argument, or (in a typed binding) the value the
/// event is raised with, resolved when the document was loaded.
/// </summary>
public sealed class EventCall
{
    private readonly Action<object, object?> _invoke;

    internal EventCall(object target, string methodName, object? argument, bool hasArgument, Action<object, object?> invoke, bool takesRaisedValue = false)
    {
        Target = target;
        MethodName = methodName;
        Argument = argument;
        HasArgument = hasArgument;
        TakesRaisedValue = takesRaisedValue;
        _invoke = invoke;
    }

    /// <summary>The node or component the method is called on.</summary>
    public object Target { get; }

    public string MethodName { get; }

    /// <summary>The fixed argument (a string, bool, int, float, node, component or asset); null without one.</summary>
    public object? Argument { get; }

    public bool HasArgument { get; }

    /// <summary>The method receives the value a typed binding is raised with (the document gave no "arg").</summary>
    public bool TakesRaisedValue { get; }

    /// <summary>False once the target node or component was destroyed; such calls are skipped.</summary>
    public bool IsTargetAlive => Target switch
    {
        Component c => !c.IsDestroyed,
        SceneNode n => !n.IsDestroyed,
        _ => true,
    };

    /// <summary>Calls the method. Exceptions reach the caller.</summary>
    public void Invoke() => _invoke(Target, Argument);

    /// <summary>Calls the method with <paramref name="raised"/> when it takes the raised value, else as <see cref="Invoke()"/>.</summary>
    public void Invoke(object? raised) => _invoke(Target, TakesRaisedValue ? raised : Argument);

    public override string ToString() =>
        HasArgument ? $"{TargetName}.{MethodName}({Argument ?? "null"})" : TakesRaisedValue ? $"{TargetName}.{MethodName}(value)" : $"{TargetName}.{MethodName}()";

    private string TargetName => Target switch
    {
        Component c => $"{c.GetType().Name} on '{c.Node?.Name}'",
        SceneNode n => $"'{n.Name}'",
        _ => Target.GetType().Name,
    };
}
