/*
 * Checks that PropertyMap, a map with string keys, keeps insertion order and otherwise behaves as
 * a dictionary does. The main test applies the same random operations to the map and to a plain
 * list, compares the result of each step, and compares the full contents at the end. The second
 * test covers the exceptions for misuse.
 */
using Xunit;

namespace Maltrove.Tests.Json;

public class PropertyMapTests
{
    // Sizes on both sides of the in-place search limit (8) and of the first array and the blocks
    // after it (4,096 entries each), and past the room for blocks a map starts with (four).
    [Theory]
    [InlineData(0, 1)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(4095, 4)]
    [InlineData(4097, 5)]
    [InlineData(12300, 6)]
    [InlineData(20500, 7)]
    public void Adds_lookups_replacements_and_removals_keep_the_order_of_a_plain_list(int size, int seed)
    {
        var map = new PropertyMap<int>();
        var model = new List<KeyValuePair<string, int>>();
        for (int i = 0; i < size; i++)
        {
            map.Add($"k{i}", i);
            model.Add(new($"k{i}", i));
        }

        // A fixed seed per case repeats the same operations on each run, so a failure can be
        // reproduced.
        var random = new Random(seed);
        for (int step = 0; step < 300; step++)
        {
            // The 20 extra names are absent at first, so misses occur at any size; with size 0 the
            // keys run from k0 to k19.
            string key = $"k{random.Next(size + 20)}";
            int at = model.FindIndex(e => e.Key == key);
            switch (random.Next(4))
            {
                case 0:
                    // TryAdd on a present key must return false and leave the old value, so the
                    // model changes only when the key is missing.
                    Assert.Equal(at < 0, map.TryAdd(key, -step));
                    if (at < 0)
                    {
                        model.Add(new(key, -step));
                    }

                    break;
                case 1:
                    map[key] = step;
                    if (at < 0)
                    {
                        model.Add(new(key, step));
                    }
                    else
                    {
                        // Replacing a value keeps the entry's position; only a new key goes to the
                        // end.
                        model[at] = new(key, step);
                    }

                    break;
                case 2:
                    Assert.Equal(at >= 0, map.Remove(key));
                    if (at >= 0)
                    {
                        // Later entries move up by one and keep their order. A key added again
                        // after this goes to the end.
                        model.RemoveAt(at);
                    }

                    break;
                default:
                    Assert.Equal(at >= 0, map.TryGetValue(key, out int found));
                    // On a miss the out value must be 0, the default for int.
                    Assert.Equal(at >= 0 ? model[at].Value : 0, found);
                    break;
            }
        }

        Assert.Equal(model.Count, map.Count);
        Assert.Equal(model, map);
        Assert.Equal(model.Select(e => e.Key), map.Keys);
        Assert.Equal(model.Select(e => e.Value), map.Values);
        Assert.All(model, e => Assert.Equal(e.Value, map[e.Key]));
    }

    [Fact]
    public void Misuse_raises_as_a_dictionary_does()
    {
        var map = new PropertyMap<string> { { "a", "1" } };
        Assert.Throws<ArgumentException>(() => map.Add("a", "2"));
        Assert.Throws<KeyNotFoundException>(() => map["b"]);
        Assert.Throws<ArgumentNullException>(() => map.ContainsKey(null!));
        // Adding "c" succeeds, and the exception comes when the loop asks for the next entry. That
        // is why "c" is among the keys checked at the end.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (KeyValuePair<string, string> entry in map)
            {
                map["c"] = entry.Value;
            }
        });
        Assert.Equal("1", map["a"]);
        Assert.Equal(["a", "c"], map.Keys);
    }
}
