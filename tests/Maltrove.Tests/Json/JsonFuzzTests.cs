/*
 * Feeds generated text to the JSON parser and accepts two outcomes: a tree, or
 * InvalidJsonFormatException. Each round takes either random characters or a damaged copy of a
 * seed document, parses it, writes the tree and parses that again, then reads the tree into
 * Sample, Drawing and object. An exception of another type escapes the catch and fails the test.
 */
using System.Text;
using Maltrove.Tests.Support;
using Xunit;

namespace Maltrove.Tests.Json;

public class JsonFuzzTests
{
    private static readonly string[] Seeds =
    [
        """{"diagnostics":{"throwExceptions":false},"logger":{"releaseBuildFilterSettings":{"outputType":"Maltrove.FilteredLogger.Output.EngineOutput","typeFilter":6}}}""",
        """{"text":"h\u00e9\"llo","number":-12.5e3,"numbers":[1,2,3],"nested":[["a"],[]],"byName":{"x":1},"child":{"text":null,"flag":true}}""",
        """{"main":{"core_InstanceType":"Maltrove.Tests.Json.Circle","radius":2},"shapes":[{"core_InstanceType":"Maltrove.Tests.Json.Square","side":1}]}""",
        """[1,"two",{"three":[4,5,{"six":null}]},true,false,null,"\\\/\b\f\n\r\t"]""",
    ];

    /// <summary>
    /// Mostly JSON punctuation, digits and the letters of true, false and null, so random picks
    /// often come near valid syntax.
    /// </summary>
    private const string Alphabet = "{}[]:,\"\\ 0123456789.-+eEtrufalsn\u00e9\u2028ux";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_and_mutated_text_parses_or_raises_the_format_error(int seed)
    {
        using var fx = new FrameworkFixture();
        // A fixed seed repeats the same texts on a given runtime, so a failing round can be run
        // again.
        var random = new Random(seed);
        int parsed = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Rounds 0, 4, 8 and so on use random text, a quarter of the 4000; the others mutate a
            // seed.
            string text = i % 4 == 0 ? RandomText(random) : Mutate(Seeds[random.Next(Seeds.Length)], random);
            try
            {
                PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson(text);
                Maltrove.Json.GetPropertyTreeFromJson(Maltrove.Json.GetJsonFromPropertyTree(tree));
                Maltrove.Json.DeserializeFromPropertyTree<Sample>(tree);
                Maltrove.Json.DeserializeFromPropertyTree<Drawing>(tree);
                Maltrove.Json.DeserializeFromPropertyTree<object>(tree);
                parsed++;
            }
            catch (InvalidJsonFormatException)
            {
            }
        }

        // Fails if all 4000 texts parsed or none did, since either would leave one outcome
        // untested.
        Assert.InRange(parsed, 1, 3999);
    }

    private static string RandomText(Random random)
    {
        var builder = new StringBuilder();
        int length = random.Next(0, 60);
        for (int i = 0; i < length; i++)
        {
            builder.Append(Alphabet[random.Next(Alphabet.Length)]);
        }

        return builder.ToString();
    }

    private static string Mutate(string text, Random random)
    {
        var builder = new StringBuilder(text);
        int edits = random.Next(1, 4);
        // Makes one to three edits, but stops once the text is empty, where Remove(0, 1) would
        // throw.
        for (int e = 0; e < edits && builder.Length > 0; e++)
        {
            int at = random.Next(builder.Length);
            switch (random.Next(5))
            {
                case 0:
                    builder.Remove(at, 1);
                    break;
                case 1:
                    builder.Insert(at, Alphabet[random.Next(Alphabet.Length)]);
                    break;
                case 2:
                    builder[at] = Alphabet[random.Next(Alphabet.Length)];
                    break;
                case 3:
                    // Cuts the text off at the position; position 0 empties it and ends the loop.
                    builder.Length = at;
                    break;
                default:
                    // Inserts 1 to 399 opening brackets, which can go past the parser's limit of
                    // 256 levels.
                    builder.Insert(at, new string(random.Next(2) == 0 ? '[' : '{', random.Next(1, 400)));
                    break;
            }
        }

        return builder.ToString();
    }
}
