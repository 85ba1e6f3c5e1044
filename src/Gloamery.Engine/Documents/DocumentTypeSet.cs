using System.Reflection;

namespace Gloamery.Engine.Documents;

/// <summary>
/// Finds the type a document names among the types of registered assemblies: its short name when only one registered type of the wanted kind
/// has it, else its full name ("Gloamery.Levels.Mover"; nested types with "+" or "."). Thread-safe:
/// background scene loads read it from a worker thread.
/// </summary>
public sealed class DocumentTypeSet
{
    private readonly object _gate = new();
    private readonly List<Assembly> _assemblies = new();
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    /// <summary>A set holding the engine's own assembly.</summary>
    public DocumentTypeSet()
        : this(includeEngine: true)
    {
    }

    /// <summary>A set holding the engine's assembly when <paramref name="includeEngine"/> is set, else nothing yet.</summary>
    public DocumentTypeSet(bool includeEngine)
    {
        if (includeEngine)
        {
            Register(typeof(SceneNode).Assembly);
        }
    }

    /// <summary>Goes up with every assembly registered: a name read against an older set may now resolve differently.</summary>
    internal int Version { get; private set; }

    public IReadOnlyList<Assembly> Assemblies
    {
        get
        {
            lock (_gate)
            {
                return _assemblies.ToArray();
            }
        }
    }

    /// <summary>Lets documents name the types of <paramref name="assembly"/>. Registering twice is harmless.</summary>
    public DocumentTypeSet Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_gate)
        {
            if (_assemblies.Contains(assembly))
            {
                return this;
            }

            _assemblies.Add(assembly);
            foreach (var type in ExportedTypes(assembly))
            {
                Add(type);
            }

            Version++;
        }

        return this;
    }

    /// <summary>Lets documents name just these types (tests that keep their fixtures apart from the rest of their assembly).</summary>
    public DocumentTypeSet Register(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        lock (_gate)
        {
            foreach (var type in types)
            {
                Add(type);
            }

            Version++;
        }

        return this;
    }

    private void Add(Type type)
    {
        if (type.IsGenericTypeDefinition || type.FullName is null || _byFullName.TryGetValue(type.FullName, out var known) && known == type)
        {
            return;
        }

        if (!_byShortName.TryGetValue(type.Name, out var list))
        {
            list = new List<Type>();
            _byShortName[type.Name] = list;
        }

        list.Add(type);
        _byFullName[type.FullName] = type;
        _byFullName.TryAdd(type.FullName.Replace('+', '.'), type);
    }

    /// <summary>
    /// The concrete registered type named <paramref name="name"/> that derives from <paramref name="kind"/>,
    /// or null with <paramref name="error"/> saying why (unknown, ambiguous, wrong kind).
    /// </summary>
    public Type? Resolve(string name, Type kind, out string error)
    {
        ArgumentNullException.ThrowIfNull(kind);
        error = "";
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "the type name is empty";
            return null;
        }

        lock (_gate)
        {
            if (_byFullName.TryGetValue(name, out var exact))
            {
                return Check(exact, kind, name, out error);
            }

            if (!_byShortName.TryGetValue(name, out var named))
            {
                error = $"unknown type '{name}' (no registered {KindName(kind)} has that name; register the assembly with DocumentTypes.Register)";
                return null;
            }

            var fitting = named.Where(t => Fits(t, kind)).ToList();
            if (fitting.Count == 1)
            {
                return fitting[0];
            }

            if (fitting.Count == 0)
            {
                return Check(named[0], kind, name, out error);
            }

            error = $"the type name '{name}' is ambiguous; use the full name: {string.Join(", ", fitting.Select(t => t.FullName).Order(StringComparer.Ordinal))}";
            return null;
        }
    }

    private static Type? Check(Type type, Type kind, string name, out string error)
    {
        if (Fits(type, kind))
        {
            error = "";
            return type;
        }

        error = type.IsAbstract || type.IsInterface
            ? $"type '{name}' is abstract; name a concrete {KindName(kind)}"
            : $"type '{name}' is not a {KindName(kind)}";
        return null;
    }

    private static bool Fits(Type type, Type kind) =>
        kind.IsAssignableFrom(type) && !type.IsAbstract && !type.IsInterface;

    private static string KindName(Type kind) =>
        kind == typeof(Component) ? "component" : kind == typeof(ContentRecord) ? "content record" : kind.Name;

    private static IEnumerable<Type> ExportedTypes(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }

        foreach (var t in types)
        {
            // Compiler-made types (closures, iterators) are never named by content.
            if (t is not null && !t.Name.Contains('<', StringComparison.Ordinal))
            {
                yield return t;
            }
        }
    }
}
