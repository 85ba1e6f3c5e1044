namespace Gloamery.Platform.Java;

/// <summary>The platform side of one Java object: answers its method calls and field reads.</summary>
public abstract class JavaInstance
{
    protected JavaInstance(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Answers an instance method call (a <see cref="JavaInstance"/> for an object, or a plain value).</summary>
    public virtual object? Call(string methodName, object?[] args) =>
        throw new JavaException($"Java object of class '{ClassName}' has no method '{methodName}' taking {args.Length} argument(s) on this platform.");

    /// <summary>Answers a field read.</summary>
    public virtual object? Get(string fieldName) =>
        throw new JavaException($"Java object of class '{ClassName}' has no field '{fieldName}' on this platform.");

    /// <summary>Called when the script side releases its handle.</summary>
    public virtual void Release()
    {
    }
}
