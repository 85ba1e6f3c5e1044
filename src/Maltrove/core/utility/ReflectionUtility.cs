using System.Reflection;

namespace Maltrove.Utility;

/// <summary>
/// Type discovery and creation by name. Names often come from outside text (configuration,
/// JSON documents, stored patches), so lookups only ever see the program's own assemblies
/// plus a few plain value and collection types: a name can never reach an arbitrary library type.
/// </summary>
public static partial class ReflectionUtility
{
    /// <summary>Assembly name prefixes whose types can be found by name.</summary>
    public static readonly IReadOnlyList<string> AllowedAssemblyPrefixes = ["Maltrove", "Velmora", "Gloamery"];

    /// <summary>Assemblies skipped even when their name is allowed (tooling and test frameworks).</summary>
    public static readonly List<string> IgnoredAssemblies =
    [
        "Gloamery.Benchmarks.BenchmarkDotNet", "Microsoft.TestPlatform.CoreUtilities", "Microsoft.TestPlatform.PlatformAbstractions",
        "testhost", "xunit.core", "xunit.assert", "xunit.abstractions", "xunit.execution.dotnet", "xunit.runner.visualstudio.testadapter",
        "BenchmarkDotNet", "Newtonsoft.Json", "Raylib-cs",
    ];

    private const string GenericCollectionsNamespace = "System.Collections.Generic.";

    // Plain data types that stored names may use as generic arguments or array elements.
    private static readonly Dictionary<string, Type> PlainSystemTypes = new[]
    {
        typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long),
        typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(string), typeof(DateTime),
        typeof(TimeSpan), typeof(Guid), typeof(object),
    }.ToDictionary(t => t.FullName!, t => t, StringComparer.Ordinal);

    private static readonly object Gate = new();

    private static Dictionary<string, Type>? typeCache;

    private static List<Type>? typeList;

    private static Dictionary<string, string>? formerTypeNamesMap;

    private static readonly Dictionary<string, string> AddedFormerNames = new(StringComparer.Ordinal);

    private static readonly HashSet<Assembly> ExtraAssemblies = [];

    /// <summary>Whether type discovery looks into the assembly.</summary>
    public static bool IsAssemblyAllowed(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (assembly.IsDynamic)
        {
            return false;
        }

        string name = assembly.GetName().Name ?? string.Empty;
        if (IgnoredAssemblies.Contains(name))
        {
            return false;
        }

        lock (Gate)
        {
            if (ExtraAssemblies.Contains(assembly))
            {
                return true;
            }
        }

        foreach (string prefix in AllowedAssemblyPrefixes)
        {
            if (name.Equals(prefix, StringComparison.Ordinal) || name.StartsWith(prefix + ".", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Lets type discovery see one more assembly (a plug-in outside the allowed name prefixes).</summary>
    public static void AllowAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (ExtraAssemblies.Add(assembly) && typeList is not null)
            {
                AddAssemblyTypes(assembly);
                formerTypeNamesMap = null;
            }
        }
    }

    /// <summary>Every discovered type, in discovery order (assembly load order, then metadata order).</summary>
    public static IReadOnlyList<Type> GetAllTypes()
    {
        lock (Gate)
        {
            EnsureCache();
            return typeList!.ToArray();
        }
    }

    /// <summary>Looks a full type name up in the cache; nothing when not found.</summary>
    public static Type? GetType(string fullName)
    {
        if (string.IsNullOrEmpty(fullName))
        {
            return null;
        }

        lock (Gate)
        {
            EnsureCache();
            return typeCache!.GetValueOrDefault(fullName);
        }
    }

    /// <summary>Forgets the type cache (tests that load assemblies or add former names).</summary>
    internal static void ResetCache()
    {
        lock (Gate)
        {
            typeCache = null;
            typeList = null;
            formerTypeNamesMap = null;
        }
    }

    private static void EnsureCache()
    {
        if (typeCache is not null)
        {
            return;
        }

        typeCache = new Dictionary<string, Type>(StringComparer.Ordinal);
        typeList = [];
        AppDomain.CurrentDomain.AssemblyLoad += OnAssemblyLoad;
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (IsAssemblyAllowed(assembly))
            {
                AddAssemblyTypes(assembly);
            }
        }
    }

    private static void OnAssemblyLoad(object? sender, AssemblyLoadEventArgs args)
    {
        if (!IsAssemblyAllowed(args.LoadedAssembly))
        {
            return;
        }

        lock (Gate)
        {
            if (typeCache is not null)
            {
                AddAssemblyTypes(args.LoadedAssembly);
                formerTypeNamesMap = null;
            }
        }
    }

    private static void AddAssemblyTypes(Assembly assembly)
    {
        foreach (Type type in SafeGetTypes(assembly))
        {
            if (type.FullName is { } fullName && typeCache!.TryAdd(fullName, type))
            {
                typeList!.Add(type);
            }
        }
    }

    private static Type[] SafeGetTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }
}
