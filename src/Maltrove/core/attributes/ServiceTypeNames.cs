namespace Maltrove;

/// <summary>Turns the types or names an ordering attribute was given into full type names.</summary>
internal static class ServiceTypeNames
{
    public static List<string> From(Type[]? types) =>
        types is null ? [] : types.Where(t => t is not null).Select(t => t.FullName ?? t.Name).ToList();

    public static List<string> From(string[]? names) =>
        names is null ? [] : names.Where(n => !string.IsNullOrWhiteSpace(n)).ToList();
}
