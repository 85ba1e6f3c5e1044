namespace Gloamery.Platform.Java;

/// <summary>
/// A handle to a Java object: method calls, field reads, and static calls on its class. Made by
/// construction (<c>new JavaObject("android.os.Bundle")</c>) or answered by another call.
/// </summary>
public sealed class JavaObject : IDisposable
{
    private bool released;

    /// <summary>Constructs an object of a class this platform provides.</summary>
    public JavaObject(string className, params object?[] args)
    {
        Instance = JavaBridge.Resolve(className).Construct(args ?? [null]);
    }

    /// <summary>Wraps an object the platform side answered.</summary>
    public JavaObject(JavaInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        Instance = instance;
    }

    /// <summary>The platform side of this object (what implementations read arguments from).</summary>
    public JavaInstance Instance { get; }

    public string ClassName => Instance.ClassName;

    public void Call(string methodName, params object?[] args) => CallRaw(methodName, args);

    public T? Call<T>(string methodName, params object?[] args) =>
        JavaValues.As<T>(CallRaw(methodName, args), $"{ClassName}#{methodName}");

    public T? Get<T>(string fieldName)
    {
        ObjectDisposedException.ThrowIf(released, this);
        return JavaValues.As<T>(Instance.Get(fieldName), $"{ClassName}#{fieldName}");
    }

    /// <summary>A static call on this object's class.</summary>
    public T? CallStatic<T>(string methodName, params object?[] args)
    {
        ObjectDisposedException.ThrowIf(released, this);
        return JavaValues.As<T>(JavaBridge.Resolve(ClassName).CallStatic(methodName, args ?? [null]), $"{ClassName}.{methodName}");
    }

    /// <summary>Releases the handle; later calls fail.</summary>
    public void Dispose()
    {
        if (!released)
        {
            released = true;
            Instance.Release();
        }
    }

    private object? CallRaw(string methodName, object?[]? args)
    {
        ObjectDisposedException.ThrowIf(released, this);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        return Instance.Call(methodName, args ?? [null]);
    }
}
