/*
 * Turns an unordered list of service records into a start order. Sort walks the records, Visit
 * recurses into what DependenciesOf returns before placing a record, and CheckRequirements reports
 * unmet requirements without stopping the sort. The visited and placed sets together tell a
 * finished record from one still being expanded, which is how a cycle is found. RequirementsMet is
 * settled during Sort, so read it only afterwards.
 */
using System.Reflection;

namespace Maltrove.Initialization;

/// <summary>
/// Orders service records so every record starts after its dependencies (depth-first, post-order, ties
/// in record order), and checks that each declared requirement is met by exactly one record.
/// </summary>
internal sealed class ServiceDependencySorter
{
    private readonly List<CoreServiceInitializer> records;
    private readonly IReadOnlyList<Type> configuredIdentifyingTypes;
    private readonly Dictionary<CoreServiceInitializer, List<CoreServiceInitializer>> dependencies = new();
    private readonly HashSet<CoreServiceInitializer> visited = [];
    /// <summary>
    /// Holds the records already in order; a record in visited but not here is still being expanded
    /// further up the call stack.
    /// </summary>
    private readonly HashSet<CoreServiceInitializer> placed = [];
    private readonly List<CoreServiceInitializer> order = [];

    public ServiceDependencySorter(List<CoreServiceInitializer> records, IReadOnlyList<Type> configuredIdentifyingTypes)
    {
        this.records = records;
        this.configuredIdentifyingTypes = configuredIdentifyingTypes;
    }

    /// <summary>False when some declared requirement is missing or met more than once (logged).</summary>
    public bool RequirementsMet { get; private set; } = true;

    /// <exception cref="ServiceDependencyCycleException">The dependencies form a cycle.</exception>
    public List<CoreServiceInitializer> Sort()
    {
        foreach (var record in records)
        {
            Visit(record);
        }

        return order;
    }

    private static bool Matches(CoreServiceInitializer record, Type? dependency)
    {
        if (dependency is null)
        {
            return false;
        }

        if (record.ServiceType == dependency || record.ServiceIdentifyingType == dependency)
        {
            return true;
        }

        // An obsolete dependency type also matches by inheritance in either direction, so a record
        // known by a newer interface derived from the old one still satisfies it.
        return dependency.GetCustomAttribute<ObsoleteAttribute>(false) is not null
            && (dependency.IsAssignableFrom(record.ServiceIdentifyingType) || record.ServiceIdentifyingType.IsAssignableFrom(dependency));
    }

    private void Visit(CoreServiceInitializer record)
    {
        if (!visited.Add(record))
        {
            // A second meeting is harmless once the record is placed, as when A and B both need C.
            // If A needs B and B needs A, the inner visit finds A unplaced and throws.
            if (!placed.Contains(record))
            {
                throw new ServiceDependencyCycleException($"Cyclic dependency found on item '{record}'");
            }

            return;
        }

        foreach (var dependency in DependenciesOf(record))
        {
            Visit(dependency);
        }

        placed.Add(record);
        order.Add(record);
    }

    private List<CoreServiceInitializer> DependenciesOf(CoreServiceInitializer record)
    {
        if (dependencies.TryGetValue(record, out var known))
        {
            return known;
        }

        // A record that declares no required services counts as depending on the configured types;
        // CheckRequirements is skipped for it, since nothing was declared.
        var requiredTypes = record.RequiredServices ?? configuredIdentifyingTypes.Cast<Type?>().ToList();
        var required = records.Where(r => requiredTypes.Any(t => Matches(r, t))).ToList();
        if (record.RequiredServices is not null)
        {
            CheckRequirements(record, record.RequiredServices, required);
        }

        var after = record.InitializeAfterServices is null
            ? []
            : records.Where(r => record.InitializeAfterServices.Any(t => Matches(r, t))).ToList();

        // An after-list alone replaces that implied dependency on the configured types. Otherwise
        // both lists join without repeats: required [A, B] and after [B, C] give [A, B, C].
        var result = record.RequiredServices is null && record.InitializeAfterServices is not null
            ? after
            : required.Concat(after.Where(a => !required.Contains(a))).ToList();
        dependencies[record] = result;
        return result;
    }

    private void CheckRequirements(CoreServiceInitializer record, IReadOnlyList<Type?> requiredTypes, List<CoreServiceInitializer> required)
    {
        var missing = new List<string>();
        var redundant = new List<(Type Type, List<CoreServiceInitializer> Matches)>();
        foreach (var type in requiredTypes)
        {
            // A null type matches no record, so it is listed as missing, and only a non-null type
            // can reach the redundant branch.
            var matches = required.Where(r => Matches(r, type)).ToList();
            if (matches.Count == 0)
            {
                missing.Add(type?.Name ?? "(unresolved type)");
            }
            else if (matches.Count > 1)
            {
                redundant.Add((type!, matches));
            }
        }

        if (missing.Count == 0 && redundant.Count == 0)
        {
            return;
        }

        RequirementsMet = false;
        Log.Error(() =>
        {
            var text = "Cannot Initialize Core. Services required by '" + record + "' are not set up correctly.";
            if (missing.Count > 0)
            {
                text += "\nMissing required services: " + string.Join(", ", missing.Select(m => $"'{m}'"));
            }

            if (redundant.Count > 0)
            {
                text += "\nRedundant implementations found of required service types:"
                    + string.Concat(redundant.Select(r => $"\n'{r.Type.Name}': {string.Join(", ", r.Matches)}"));
            }

            return text;
        });
    }
}
