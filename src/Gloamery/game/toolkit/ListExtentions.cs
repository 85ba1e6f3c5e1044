using Gloamery.Engine;

namespace BraskTools.Extentions;

/// <summary>Picks and shuffles over lists.</summary>
public static class ListExtentions
{
    /// <summary>An element drawn uniformly at random; the list must not be empty.</summary>
    public static T RandomItem<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new ArgumentException("RandomItem needs at least one element; check the list (a sound record without clips?) before picking.", nameof(list));
        }

        return list[WorldRandom.Source.Next(0, list.Count)];
    }

    /// <summary>The last element; the list must not be empty.</summary>
    public static T LastItem<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new ArgumentException("LastItem needs at least one element.", nameof(list));
        }

        return list[^1];
    }

    /// <summary>A new list in random order (the input stays as it is).</summary>
    public static List<T> Shuffle<T>(this IEnumerable<T> list)
    {
        var shuffled = list.ToList();
        shuffled.ShuffleInt();
        return shuffled;
    }

    /// <summary>
    /// Shuffles in place (each position from the last down to the second swaps with a position drawn
    /// from 0 up to it) and returns, per position, the index its element had before.
    /// </summary>
    public static List<int> ShuffleInt<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var origin = Enumerable.Range(0, list.Count).ToList();
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = WorldRandom.Source.Next(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
            (origin[i], origin[j]) = (origin[j], origin[i]);
        }

        return origin;
    }

    /// <summary>Reorders in place so that position i holds the element that was at <c>shuffleList[i]</c> (a permutation from <see cref="ShuffleInt"/>).</summary>
    public static void ShuffleWithGivenArray<T>(this IList<T> list, IList<int> shuffleList)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(shuffleList);
        if (shuffleList.Count != list.Count)
        {
            throw new ArgumentException($"The order has {shuffleList.Count} entries for a list of {list.Count}.", nameof(shuffleList));
        }

        var before = list.ToArray();
        for (var i = 0; i < before.Length; i++)
        {
            list[i] = before[shuffleList[i]];
        }
    }
}
