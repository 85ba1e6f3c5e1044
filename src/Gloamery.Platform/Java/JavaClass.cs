namespace Gloamery.Platform.Java;

/// <summary>
/// A Java class as the script side sees it: static calls and field reads. Creating one for a class
/// that this platform does not provide fails at once with a <see cref="JavaException"/>.
/// </summary>
public sealed class JavaClass : IDisposable
{
    private readonly JavaClassImplementation implementation;
    private bool released;

    public JavaClass(string className)
    {
        implementation = JavaBridge.Resolve(className);
    }

    public string ClassName => implementation.ClassName;

    public void CallStatic(string methodName, params object?[] args) => CallStaticRaw(methodName, args);

    public T? CallStatic<T>(string methodName, params object?[] args) =>
        JavaValues.As<T>(CallStaticRaw(methodName, args), $"{ClassName}.{methodName}");

    public T? GetStatic<T>(string fieldName)
    {
        ObjectDisposedException.ThrowIf(released, this);
        return JavaValues.As<T>(implementation.GetStatic(fieldName), $"{ClassName}.{fieldName}");
    }

    public void Dispose() => released = true;

    private object? CallStaticRaw(string methodName, object?[]? args)
    {
        ObjectDisposedException.ThrowIf(released, this);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        return implementation.CallStatic(methodName, args ?? [null]);
    }
}
