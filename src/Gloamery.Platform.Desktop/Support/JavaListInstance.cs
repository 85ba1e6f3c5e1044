/*
 * Answers a Java list's two read calls from a C# list, matching method name, argument count and
 * argument type, and passes other calls to the base class.
 */
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>A "java.util.List" answer: "size" and "get"(index).</summary>
public sealed class JavaListInstance(IReadOnlyList<object?> items) : JavaInstance("java.util.List")
{
    public override object? Call(string methodName, object?[] args)
    {
        switch (methodName)
        {
            case "size" when args.Length == 0:
                return items.Count;
            // The index must be a boxed int; a long misses this case.
            case "get" when args.Length == 1 && args[0] is int i:
                return i >= 0 && i < items.Count
                    ? items[i]
                    : throw new JavaException($"java.lang.IndexOutOfBoundsException: Index {i} out of bounds for length {items.Count}");
            default:
                return base.Call(methodName, args);
        }
    }
}
