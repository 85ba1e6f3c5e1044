/*
 * Checks the program's own MD5 against published values and against the platform's implementation.
 * Fixed texts show that the text overload is right, random byte arrays cover the lengths where
 * padding matters, and the last test ties the two overloads together through UTF-8.
 */
using System.Text;
using Maltrove.Utility;
using Xunit;

namespace Maltrove.Tests.Utility;

public class CryptographyUtilityTests
{
    /// <summary>
    /// With padding, the last two texts, 62 and 80 characters long, need two 64-byte blocks; the
    /// shorter ones fit in one.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Digests_match_the_standards_test_suite(string text, string digest) =>
        Assert.Equal(digest, CryptographyUtility.MD5(text));

    [Fact]
    public void Digests_match_the_platforms_at_every_length_around_the_block_edges()
    {
        // Lengths where the padding takes one block or spills into a second, and several whole blocks.
        var random = new Random(1321);
        // Padding adds at least 9 bytes, so 55 bytes fill one block exactly (55 + 9 = 64) and 56
        // need a second. The range 0 to 199 crosses that edge at 55/56, 119/120 and 183/184, and
        // 65,537 is 1024 blocks plus one byte.
        foreach (var length in Enumerable.Range(0, 200).Concat([1000, 4096, 65_537]))
        {
            var data = new byte[length];
            // The generator has a fixed seed and runs on across the lengths, so the bytes are the
            // same in every run and a failing length can be reproduced.
            random.NextBytes(data);
#pragma warning disable CA5351 // The reference the managed digest is checked against.
            var expected = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(data));
#pragma warning restore CA5351
            // Compared as a condition so that the failure message can name the length, which tells
            // more than two differing digests.
            Assert.True(expected == CryptographyUtility.MD5(data), $"length {length}");
        }
    }

    /// <summary>
    /// The text has 21 characters but 23 UTF-8 bytes, because each ü takes two. Hashing UTF-16 or
    /// one byte per character would give another digest.
    /// </summary>
    [Fact]
    public void Text_is_digested_as_its_utf8_bytes() =>
        Assert.Equal(CryptographyUtility.MD5(Encoding.UTF8.GetBytes("Geist über der Brücke")), CryptographyUtility.MD5("Geist über der Brücke"));
}
