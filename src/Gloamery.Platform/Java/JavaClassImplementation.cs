namespace Gloamery.Platform.Java;

/// <summary>
/// What answers the static calls and constructions of one Java class on this platform. Register one
/// per class name with <see cref="JavaBridge.Register"/>. Arguments arrive as the caller passed them:
/// strings, numbers, booleans, <see cref="JavaObject"/>s and <see cref="JavaListener"/>s.
/// </summary>
public abstract class JavaClassImplementation
{
    protected JavaClassImplementation(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    /// <summary>The full Java class name, for example "com.example.Library".</summary>
    public string ClassName { get; }

    /// <summary>Answers a static method call (a <see cref="JavaInstance"/> for an object, or a plain value).</summary>
    public virtual object? CallStatic(string methodName, object?[] args) => throw NoSuchMethod(methodName, args);

    /// <summary>Answers a static field read.</summary>
    public virtual object? GetStatic(string fieldName) => throw new JavaException($"Java class '{ClassName}' has no static field '{fieldName}' on this platform.");

    /// <summary>Creates an object of this class (<c>new JavaObject(className, args)</c>).</summary>
    public virtual JavaInstance Construct(object?[] args) => throw new JavaException($"Java class '{ClassName}' cannot be constructed on this platform.");

    protected JavaException NoSuchMethod(string methodName, object?[] args) =>
        new($"Java class '{ClassName}' has no static method '{methodName}' taking {args.Length} argument(s) on this platform.");
}
