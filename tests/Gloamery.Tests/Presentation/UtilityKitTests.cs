/*
 * Fixes the exact results of the BraskTools extension methods for number shortening, ordinals,
 * list shuffling and accent removal, each called directly on plain values with no game world.
 */
using BraskTools.Extentions;
using Xunit;

namespace Gloamery.Tests.Presentation;

public sealed class UtilityKitTests
{
    /// <summary>
    /// One decimal is kept and the rest cut, not rounded: 1999 gives 1.9K, and 999999 stays 999.9K
    /// instead of turning into 1000.0K. int.MinValue is listed because its positive counterpart
    /// does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0K")]
    [InlineData(1234, "1.2K")]
    [InlineData(1999, "1.9K")]
    [InlineData(12345, "12.3K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1.0M")]
    [InlineData(10000000, "10.0M")]
    [InlineData(2147483647, "2.1B")]
    [InlineData(-100, "-100")]
    [InlineData(-999, "-999")]
    [InlineData(-1500, "-1.5K")]
    [InlineData(-2500000, "-2.5M")]
    [InlineData(int.MinValue, "-2.1B")]
    public void Large_integers_shorten_by_cutting_digits(int value, string expected) => Assert.Equal(expected, value.LargeIntToString());

    /// <summary>
    /// The last two digits decide before the last one: 11, 12 and 113 take "th", while 101 and 22
    /// follow their last digit.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(22, "22nd")]
    [InlineData(101, "101st")]
    [InlineData(113, "113th")]
    public void Ordinals_take_their_suffix(int value, string expected) => Assert.Equal(expected, value.GetOrdinalSuffix());

    /// <summary>
    /// Digits are cut here too, but trailing zeros go: 1000 gives 1K and 1999999 gives 1.99M. 1e15
    /// is 1000 to the fifth power, where the suffix is a pair of letters.
    /// </summary>
    [Theory]
    [InlineData(0.5, "0")]
    [InlineData(1.0, "1")]
    [InlineData(2.5, "2")]
    [InlineData(999.4, "999")]
    [InlineData(1000.0, "1K")]
    [InlineData(1234.0, "1.23K")]
    [InlineData(1999999.0, "1.99M")]
    [InlineData(1e15, "1aa")]
    public void Large_doubles_take_a_power_of_a_thousand(double value, string expected) => Assert.Equal(expected, value.LargeDoubleToString());

    /// <summary>
    /// Below a thousand the value is rounded, so 12.345 gives 12.35; from a thousand on it has one
    /// decimal.
    /// </summary>
    [Theory]
    [InlineData(12.345f, "12.35")]
    [InlineData(999.2f, "999.2")]
    [InlineData(1234.6f, "1.2K")]
    public void Large_floats_keep_two_decimals_below_a_thousand(float value, string expected) => Assert.Equal(expected, value.LargeFloatToString());

    [Fact]
    public void List_picks_and_permutations()
    {
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("only", new List<string> { "only" }.RandomItem()));
        Assert.Throws<ArgumentException>(() => new List<int>().RandomItem());

        var letters = new List<char> { 'a', 'b', 'c', 'd', 'e' };
        var numbers = new List<int> { 1, 2, 3, 4, 5 };
        var order = letters.ShuffleInt();
        numbers.ShuffleWithGivenArray(order);
        // Holds for any random order: if "c" moved to the front, 3 must have moved there with it.
        Assert.Equal(letters.Select(c => c - 'a' + 1), numbers);
        Assert.Equal('e', letters.OrderBy(c => c).ToList().LastItem());
    }

    /// <summary>
    /// The dotless "ı" has no Unicode decomposition, so stripping combining marks alone would leave
    /// it in place.
    /// </summary>
    [Theory]
    [InlineData("Çağrı Işık", "Cagri Isik")]
    [InlineData("déjà vu", "deja vu")]
    public void Diacritics_are_dropped(string text, string expected) => Assert.Equal(expected, text.RemoveDiacritics());
}
