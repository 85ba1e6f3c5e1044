namespace Maltrove.Utility;

/// <summary>Small collection helpers.</summary>
public static class ExtensionMethods
{
    /// <summary>An element drawn uniformly; nothing for an empty list.</summary>
    public static T? PickRandom<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Count == 0 ? default : list[Gloamery.Engine.WorldRandom.Source.Next(list.Count)];
    }

    /// <summary>A sequence of one item.</summary>
    public static IEnumerable<T> Yield<T>(this T item)
    {
        yield return item;
    }
}
