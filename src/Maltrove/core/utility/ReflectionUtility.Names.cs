using System.Reflection;
using System.Text.RegularExpressions;

namespace Maltrove.Utility;

// Type names as stored: stripped of assembly details, and the former names types answered to.
public static partial class ReflectionUtility
{
    /// <summary>Former stripped name to current stripped name, built on first use.</summary>
    public static IReadOnlyDictionary<string, string> FormerTypeNamesMap
    {
        get
        {
            lock (Gate)
            {
                EnsureFormerNames();
                return new Dictionary<string, string>(formerTypeNamesMap!, StringComparer.Ordinal);
            }
        }
    }

    /// <summary>The type's full name with the assembly's version, culture and key removed.</summary>
    public static string GetTypeName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsGenericType || type.IsGenericTypeDefinition)
        {
            return type.FullName ?? type.Name;
        }

        string qualified = type.AssemblyQualifiedName ?? type.FullName ?? type.Name;
        string stripped = StripAssemblyFullyQualifiedTypeName(qualified);
        int lastBracket = stripped.LastIndexOf(']');
        return lastBracket >= 0 ? stripped[..(lastBracket + 1)] : stripped;
    }

    /// <summary>Removes the culture, public-key and version parts of an assembly-qualified name.</summary>
    public static string StripAssemblyFullyQualifiedTypeName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);

        // The names services and log outputs are looked up by carry no assembly details: they are
        // answered without the pattern, and the regular-expression engine is not loaded for them.
        if (!name.Contains(", Culture=", StringComparison.Ordinal)
            && !name.Contains(", PublicKeyToken=", StringComparison.Ordinal)
            && !name.Contains(", Version=", StringComparison.Ordinal))
        {
            return name;
        }

        return AssemblyDetails().Replace(name, string.Empty);
    }

    /// <summary>Adds a former-name mapping (stripped names).</summary>
    public static void AddFormerTypeName(string formerName, string currentName)
    {
        ArgumentException.ThrowIfNullOrEmpty(formerName);
        ArgumentException.ThrowIfNullOrEmpty(currentName);
        lock (Gate)
        {
            string key = WithoutAssembly(StripAssemblyFullyQualifiedTypeName(formerName));
            string value = WithoutAssembly(StripAssemblyFullyQualifiedTypeName(currentName));
            AddedFormerNames[key] = value;
            if (formerTypeNamesMap is not null)
            {
                formerTypeNamesMap[key] = value;
            }
        }
    }

    // "Name, Assembly" -> "Name" for plain names; generic names keep their argument list.
    private static string WithoutAssembly(string name)
    {
        if (name.Contains('[', StringComparison.Ordinal))
        {
            return name.Trim();
        }

        int comma = name.LastIndexOf(',');
        return (comma >= 0 ? name[..comma] : name).Trim();
    }

    private static void EnsureFormerNames()
    {
        if (formerTypeNamesMap is not null)
        {
            return;
        }

        EnsureCache();
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Type type in typeList!)
        {
            foreach (FormerlyKnownAsAttribute former in type.GetCustomAttributes<FormerlyKnownAsAttribute>(false))
            {
                map.TryAdd(WithoutAssembly(StripAssemblyFullyQualifiedTypeName(former.PreviousName)), GetTypeName(type));
            }
        }

        foreach (KeyValuePair<string, string> added in AddedFormerNames)
        {
            map[added.Key] = added.Value;
        }

        formerTypeNamesMap = map;
    }

    // Made on first use rather than generated: a generated pattern is a type deriving from Regex, and
    // the start's scan of every service type would load the regular-expression engine for it. The
    // pattern lives in a holder class of its own, made the first time it is asked for.
    private static Regex AssemblyDetails() => AssemblyDetailsPattern.Value;

    private static class AssemblyDetailsPattern
    {
        public static readonly Regex Value = new(@", ((Culture|PublicKeyToken)=\w*)|(, Version=\d+.\d+.\d+.\d+)");
    }
}
