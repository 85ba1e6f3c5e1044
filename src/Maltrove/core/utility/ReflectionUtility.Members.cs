using System.Reflection;

namespace Maltrove.Utility;

// Type relations and members: inheriting types, defaults, list element types, fields.
public static partial class ReflectionUtility
{
    /// <summary>
    /// Discovered types (or those of one assembly) that inherit from or implement <paramref name="baseType"/>
    /// (open generic definitions match their constructions).
    /// </summary>
    public static List<Type> GetInheritingTypes(Type baseType, bool includeAbstract = false, bool includeInterfaces = false,
        Assembly? assembly = null, IReadOnlyCollection<Type>? excluding = null, bool includeBaseType = false)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        IEnumerable<Type> candidates = assembly is null ? GetAllTypes() : SafeGetTypes(assembly);
        var result = new List<Type>();
        foreach (Type type in candidates)
        {
            if (type == baseType && !includeBaseType)
            {
                continue;
            }

            if (type.IsInterface ? !includeInterfaces : type.IsAbstract && !includeAbstract)
            {
                continue;
            }

            if (!InheritsFrom(type, baseType))
            {
                continue;
            }

            if (excluding is not null && InheritsFromAny(type, excluding))
            {
                continue;
            }

            result.Add(type);
        }

        return result;
    }

    /// <summary>Nothing for no type, a reference type or void; otherwise the value type's default.</summary>
    public static object? GetDefaultValue(Type? type)
    {
        if (type is null || !type.IsValueType || type == typeof(void))
        {
            return null;
        }

        if (type.ContainsGenericParameters)
        {
            throw new ArgumentException($"The supplied value type <{type}> contains generic parameters, so the default value cannot be retrieved");
        }

        if (!type.IsVisible)
        {
            throw new ArgumentException($"The supplied value type <{type}> is not a publicly-visible type, so the default value cannot be retrieved");
        }

        return Activator.CreateInstance(type);
    }

    /// <summary>An array or a generic list.</summary>
    public static bool IsListOrArray(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));
    }

    /// <summary>The element type of an array or the argument of a list.</summary>
    public static Type GetArrayTypeElementType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsArray)
        {
            return type.GetElementType()!;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }

        throw new ArgumentException("Give type is not an array type", nameof(type));
    }

    /// <summary>The instance fields declared by the type, then those of its base types.</summary>
    public static List<FieldInfo> GetAllFieldsForType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return fields;
    }

    private static bool InheritsFrom(Type type, Type baseType)
    {
        if (!baseType.IsGenericTypeDefinition)
        {
            return baseType.IsAssignableFrom(type);
        }

        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == baseType)
            {
                return true;
            }
        }

        foreach (var implemented in type.GetInterfaces())
        {
            if (implemented.IsGenericType && implemented.GetGenericTypeDefinition() == baseType)
            {
                return true;
            }
        }

        return false;
    }

    // Loops, not lambdas: these run for every discovered type, and a lambda over a type would be
    // a new closure for each one.
    private static bool InheritsFromAny(Type type, IReadOnlyCollection<Type> bases)
    {
        foreach (var baseType in bases)
        {
            if (InheritsFrom(type, baseType))
            {
                return true;
            }
        }

        return false;
    }
}
