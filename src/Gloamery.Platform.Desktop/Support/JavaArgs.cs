/*
 * Reads a loosely typed Java argument array by position: an argument past the end or of the wrong
 * type gives null or false, and a listener made for another Java interface throws.
 */
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>Reads the arguments of a Java call the way the library's method signatures expect them.</summary>
internal static class JavaArgs
{
    public static bool Is(object?[] args, int count) => args.Length == count;

    /// <summary>
    /// An argument that is not a string goes through ToString, so the int 5 reads as "5".
    /// </summary>
    public static string? Text(object?[] args, int index) => index < args.Length ? args[index] as string ?? args[index]?.ToString() : null;

    public static bool Bool(object?[] args, int index) => index < args.Length && args[index] is bool b && b;

    public static JavaListener? Listener(object?[] args, int index, string javaInterface)
    {
        if (index >= args.Length || args[index] is not JavaListener listener)
        {
            return null;
        }

        if (listener.JavaInterface != javaInterface)
        {
            throw new JavaException($"Listener {listener.GetType().Name} implements '{listener.JavaInterface}', but '{javaInterface}' is expected.");
        }

        return listener;
    }
}
