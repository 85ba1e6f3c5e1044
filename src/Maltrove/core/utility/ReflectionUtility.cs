using System.Reflection;
using System.Text.RegularExpressions;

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

    /// <summary>
    /// Resolves a full type name (optionally assembly-qualified, an array or a generic construction),
    /// honouring former names. Nothing when the name is empty or unknown.
    /// </summary>
    public static Type? GetTypeIncludingFormerNames(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }

        return Resolve(StripAssemblyFullyQualifiedTypeName(name.Trim()), 0);
    }

    /// <summary>
    /// Resolves a name that outside text chose, and accepts it only when it can stand for
    /// <paramref name="assignableTo"/>. A refusal is logged as an Error; nothing is answered.
    /// </summary>
    public static Type? GetTypeIncludingFormerNames(string? name, Type assignableTo)
    {
        ArgumentNullException.ThrowIfNull(assignableTo);
        Type? type = GetTypeIncludingFormerNames(name);
        if (type is null)
        {
            return null;
        }

        if (!assignableTo.IsAssignableFrom(type))
        {
            Log.ErrorFormat("Type '{0}' can't be used where '{1}' is expected. It will be ignored.", name, assignableTo.FullName);
            return null;
        }

        return type;
    }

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
            Log.ErrorFormat("Type '{0}' can't be created: it is abstract, an interface or an open generic type.", typeName);
            return null;
        }

        try
        {
            return Activator.CreateInstance(type, nonPublic: true) as T;
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or TargetInvocationException or NotSupportedException)
        {
            Log.ErrorFormat("Type '{0}' can't be created: {1}", typeName, (e.InnerException ?? e).Message);
            return null;
        }
    }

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

            if (excluding is not null && excluding.Any(ex => InheritsFrom(type, ex)))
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

        return type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == baseType);
    }

    private static Type? Resolve(string name, int depth)
    {
        if (depth > 16)
        {
            Exceptions.Throw(new ArgumentException($"'{name}' is not a valid generic arguments format."));
            return null;
        }

        int tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0 && name.IndexOf('[', tick) >= 0)
        {
            return ResolveGeneric(name, tick, depth);
        }

        int comma = name.LastIndexOf(',');
        string typeName = (comma >= 0 ? name[..comma] : name).Trim();
        return ResolveSimple(typeName);
    }

    private static Type? ResolveSimple(string typeName)
    {
        int rank = 0;
        while (typeName.EndsWith("[]", StringComparison.Ordinal))
        {
            rank++;
            typeName = typeName[..^2];
        }

        Type? type = LookupWithFormerNames(typeName);
        for (int i = 0; i < rank && type is not null; i++)
        {
            type = type.MakeArrayType();
        }

        return type;
    }

    private static Type? LookupWithFormerNames(string typeName)
    {
        lock (Gate)
        {
            EnsureCache();
            if (typeCache!.TryGetValue(typeName, out Type? found))
            {
                return found;
            }

            EnsureFormerNames();
            if (formerTypeNamesMap!.TryGetValue(typeName, out string? current) && typeCache.TryGetValue(current, out found))
            {
                return found;
            }
        }

        return PlainSystemTypes.GetValueOrDefault(typeName);
    }

    private static Type? ResolveGeneric(string name, int tick, int depth)
    {
        int open = name.IndexOf('[', tick);
        string definitionName = name[..open].Trim();
        int close = FindMatchingBracket(name, open);
        if (close < 0)
        {
            Exceptions.Throw(new ArgumentException($"'{name}' is not a valid generic arguments format."));
            return null;
        }

        string argumentsText = name[(open + 1)..close];
        string rest = name[(close + 1)..];
        int rank = 0;
        while (rest.StartsWith("[]", StringComparison.Ordinal))
        {
            rank++;
            rest = rest[2..];
        }

        List<string>? arguments = SplitGenericArguments(argumentsText);
        if (arguments is null)
        {
            Exceptions.Throw(new ArgumentException($"Invalid generic arguments format for type '{name}'. Passed arguments string was: '{argumentsText}'"));
            return null;
        }

        // Each argument names its assembly; without it "A, B" could not be told from two arguments.
        if (arguments.Any(a => !a.Contains(',', StringComparison.Ordinal)))
        {
            Exceptions.Throw(new ArgumentException(
                $"Invalid type name exception for type '{name}'. Generic types names are required to have assembly name specified"));
            return null;
        }

        var argumentTypes = new Type[arguments.Count];
        for (int i = 0; i < arguments.Count; i++)
        {
            Type? argument = Resolve(arguments[i], depth + 1);
            if (argument is null)
            {
                Exceptions.Throw(new ArgumentException($"Unknown type '{arguments[i]}' while resolving generic type."));
                return null;
            }

            argumentTypes[i] = argument;
        }

        Type? definition = LookupWithFormerNames(definitionName);
        if (definition is null && IsPlainGenericCollection(definitionName))
        {
            definition = typeof(List<>).Assembly.GetType(definitionName);
        }

        if (definition is null || !definition.IsGenericTypeDefinition || definition.GetGenericArguments().Length != argumentTypes.Length)
        {
            return null;
        }

        Type constructed;
        try
        {
            constructed = definition.MakeGenericType(argumentTypes);
        }
        catch (ArgumentException e)
        {
            Exceptions.Throw(new ArgumentException($"Invalid generic arguments format for type '{name}'. Passed arguments string was: '{argumentsText}'", e));
            return null;
        }

        for (int i = 0; i < rank; i++)
        {
            constructed = constructed.MakeArrayType();
        }

        return constructed;
    }

    // The generic collection definitions of the base library hold data only; stored names may use them.
    private static bool IsPlainGenericCollection(string definitionName) =>
        definitionName.StartsWith(GenericCollectionsNamespace, StringComparison.Ordinal)
        && definitionName.IndexOf('.', GenericCollectionsNamespace.Length) < 0
        && definitionName is "System.Collections.Generic.List`1" or "System.Collections.Generic.Dictionary`2"
            or "System.Collections.Generic.HashSet`1" or "System.Collections.Generic.KeyValuePair`2";

    private static int FindMatchingBracket(string text, int open)
    {
        int depth = 0;
        for (int i = open; i < text.Length; i++)
        {
            if (text[i] == '[')
            {
                depth++;
            }
            else if (text[i] == ']' && --depth == 0)
            {
                return i;
            }
        }

        return -1;
    }

    private static List<string>? SplitGenericArguments(string text)
    {
        var result = new List<string>();
        int depth = 0;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            char c = i < text.Length ? text[i] : ',';
            if (c == '[')
            {
                depth++;
            }
            else if (c == ']')
            {
                if (--depth < 0)
                {
                    return null;
                }
            }
            else if (c == ',' && depth == 0)
            {
                string part = text[start..i].Trim();
                if (part.Length == 0)
                {
                    return null;
                }

                if (part[0] == '[')
                {
                    if (part[^1] != ']')
                    {
                        return null;
                    }

                    part = part[1..^1].Trim();
                }

                if (part.Length == 0)
                {
                    return null;
                }

                result.Add(part);
                start = i + 1;
            }
        }

        return depth == 0 ? result : null;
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

    [GeneratedRegex(@", ((Culture|PublicKeyToken)=\w*)|(, Version=\d+.\d+.\d+.\d+)")]
    private static partial Regex AssemblyDetails();
}
