namespace Gloamery.Engine.Documents;

/// <summary>
/// One call of an <see cref="EventBinding"/>: a public method of a node or component, with no
/// argument or one fixed argument, resolved when the document was loaded.
/// </summary>
public sealed class EventCall
{
    private readonly Action<object, object?> _invoke;

    internal EventCall(object target, string methodName, object? argument, bool hasArgument, Action<object, object?> invoke)
    {
        Target = target;
        MethodName = methodName;
        Argument = argument;
        HasArgument = hasArgument;
        _invoke = invoke;
    }

    /// <summary>The node or component the method is called on.</summary>
    public object Target { get; }

    public string MethodName { get; }

    /// <summary>The fixed argument (a string, bool, int, float, node, component or asset); null without one.</summary>
    public object? Argument { get; }

    public bool HasArgument { get; }

    /// <summary>False once the target node or component was destroyed; such calls are skipped.</summary>
    public bool IsTargetAlive => Target switch
    {
        Component c => !c.IsDestroyed,
        SceneNode n => !n.IsDestroyed,
        _ => true,
    };

    /// <summary>Calls the method. Exceptions reach the caller.</summary>
    public void Invoke() => _invoke(Target, Argument);

    public override string ToString() =>
        HasArgument ? $"{TargetName}.{MethodName}({Argument ?? "null"})" : $"{TargetName}.{MethodName}()";

    private string TargetName => Target switch
    {
        Component c => $"{c.GetType().Name} on '{c.Node?.Name}'",
        SceneNode n => $"'{n.Name}'",
        _ => Target.GetType().Name,
    };
}
