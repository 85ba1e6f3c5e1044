using System.Reflection;

namespace Gloamery.Platform.Java;

/// <summary>
/// A script object that implements a Java listener interface. The platform side calls it with
/// <see cref="Invoke"/>, naming the Java method; the public method of the same name and argument
/// count answers. The platform may call from any thread: hand the answer to the main thread first.
/// </summary>
public abstract class JavaListener
{
    protected JavaListener(string javaInterface)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaInterface);
        JavaInterface = javaInterface;
    }

    /// <summary>The full name of the Java interface this object implements.</summary>
    public string JavaInterface { get; }

    /// <summary>Calls the listener method <paramref name="methodName"/> with <paramref name="args"/>.</summary>
    /// <exception cref="JavaException">The listener has no such method, or it failed.</exception>
    public object? Invoke(string methodName, params object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        args ??= [null];
        var method = GetType()
            .GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == args.Length)
            ?? throw new JavaException($"Listener {GetType().Name} for '{JavaInterface}' has no public method '{methodName}' taking {args.Length} argument(s).");
        try
        {
            return method.Invoke(this, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new JavaException($"Listener {GetType().Name}.{methodName} failed: {e.InnerException.Message}", e.InnerException);
        }
        catch (ArgumentException e)
        {
            throw new JavaException($"Listener {GetType().Name}.{methodName} does not take these arguments: {e.Message}", e);
        }
    }
}
