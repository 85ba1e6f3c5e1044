using System.Reflection;
using Gloamery.Engine;

namespace Maltrove.Utility;

// Creating instances of named types.
public static partial class ReflectionUtility
{
    /// <summary>Creates an instance of the named type (see <see cref="CreateInstance(Type, object[])"/>).</summary>
    public static object? CreateInstance(string typeFullName, params object?[] args) =>
        CreateInstance(GetTypeIncludingFormerNames(typeFullName), args);

    /// <summary>
    /// Creates an instance with the language's activator; nothing for no type. Creation errors go
    /// through <see cref="Exceptions.Throw"/>, so they are raised only when diagnostics ask for it.
    /// </summary>
    public static object? CreateInstance(Type? type, params object?[] args)
    {
        if (type is null)
        {
            return null;
        }

        try
        {
            return args is null || args.Length == 0 ? Activator.CreateInstance(type, nonPublic: true) : Activator.CreateInstance(type, args);
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or ArgumentException or NotSupportedException
            or TargetInvocationException or TypeLoadException or InvalidOperationException)
        {
            Exceptions.Throw(new InvalidOperationException($"Can't create an instance of type '{type.FullName}': {e.Message}", e));
            return null;
        }
    }

    /// <summary>
    /// The checked form for names from outside text: resolves the name, refuses a type that is not
    /// a <typeparamref name="T"/> before anything is constructed, and creates it with its
    /// parameterless constructor. Every failure is logged; nothing is answered; nothing is raised.
    /// </summary>
    public static T? CreateInstanceOf<T>(string? typeName)
        where T : class
    {
        Type? type = GetTypeIncludingFormerNames(typeName, typeof(T));
        if (type is null)
        {
            return null;
        }

        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
        {
            Log.ErrorFormat("Type '{0}' can't be created: it is abstract, an interface or an open generic type.", LogText.Outside(typeName));
            return null;
        }

        try
        {
            return Activator.CreateInstance(type, nonPublic: true) as T;
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or TargetInvocationException or NotSupportedException)
        {
            Log.ErrorFormat("Type '{0}' can't be created: {1}", LogText.Outside(typeName), LogText.MessageOf(e.InnerException ?? e));
            return null;
        }
    }
}
