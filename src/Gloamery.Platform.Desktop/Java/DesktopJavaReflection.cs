using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The two pieces of the Java runtime the ad layer builds arguments with: the class object of
/// "java.lang.String" and "java.lang.reflect.Array"."newInstance"(class, length), which answers an
/// array object of that element class and length.
/// </summary>
public static class DesktopJavaReflection
{
    public const string StringClassName = "java.lang.String";
    public const string ArrayClassName = "java.lang.reflect.Array";

    /// <summary>The classes to register.</summary>
    public static IEnumerable<JavaClassImplementation> All() => [new StringClass(), new ArrayClass()];

    /// <summary>A Java array made by "newInstance".</summary>
    public sealed class JavaArrayInstance(string elementClass, int length) : JavaInstance("[L" + elementClass + ";")
    {
        public string ElementClass { get; } = elementClass;

        public int Length { get; } = length;

        public override object? Get(string fieldName) => fieldName == "length" ? Length : base.Get(fieldName);
    }

    private sealed class StringClass() : JavaClassImplementation(StringClassName);

    private sealed class ArrayClass() : JavaClassImplementation(ArrayClassName)
    {
        public override object? CallStatic(string methodName, object?[] args) =>
            methodName == "newInstance" && args.Length == 2 && args[0] is JavaClass element && args[1] is int length
                ? length >= 0
                    ? new JavaArrayInstance(element.ClassName, length)
                    : throw new JavaException($"java.lang.NegativeArraySizeException: {length}")
                : throw NoSuchMethod(methodName, args);
    }
}
