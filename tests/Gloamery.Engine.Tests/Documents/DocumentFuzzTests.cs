/*
 * Feeds damaged scene documents to ParseTemplate and requires each to load or to fail with a
 * DocumentException. A valid seed scene is first shown to load; then two loops edit it at random,
 * one as text through Mangle and one as UTF-8 bytes through MangleBytes, and instantiate whatever
 * still parses. A theory with fixed byte sequences checks the exact place reported for broken
 * UTF-8.
 */
using System.Text;
using Gloamery.Engine.Documents;
using Xunit;

namespace Gloamery.Engine.Tests.Documents;

/// <summary>Mangled documents fail with a <see cref="DocumentException"/>, never with anything else.</summary>
public sealed class DocumentFuzzTests : IDisposable
{
    /// <summary>
    /// The scene must stay valid, because the edits are meant to break it from a working state. It
    /// opens with a comment line, which the reader has to accept, and its ids let references point
    /// to a node, a component and the mover itself.
    /// </summary>
    private const string Seed = """
        // a scene with most of what documents say
        { "nodes": [
          { "name": "hub", "id": "hub", "tag": "Player", "layer": 3, "active": true,
            "position": [1, 2, 3], "rotation": { "x": 0, "y": 0, "z": 0, "w": 1 }, "scale": [1, 1, 1],
            "components": [
              { "type": "Mover", "id": "mover", "enabled": true, "fields": {
                  "speed": 2.5, "count": 3, "label": "x", "mood": "Uneasy", "senses": 3, "tint": "#FF0000",
                  "offset": [1, 2, 3], "turn": [0, 90, 0], "numbers": [1, 2], "weights": { "a": 1 },
                  "stages": [ { "PostDelay": 1, "engineEvent": [ { "target": { "$ref": "rec" }, "method": "Say", "arg": "hi" } ] } ],
                  "shape": { "$type": "Circle", "radius": 2 }, "start": { "at": [0, 1, 0], "wait": 1 },
                  "partner": { "$ref": "mover" }, "other": { "$ref": "kid" }, "sample": { "$asset": "Records/Sample" },
                  "onHit": [ { "target": { "$ref": "hub" }, "method": "Count", "arg": 1 }, { "target": { "$ref": "rec" }, "method": "Ping" } ] } },
              { "type": "Recorder", "id": "rec" } ],
            "children": [ { "name": "kid", "id": "kid", "children": [] } ] } ] }
        """;

    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "-1", "1e400", "3.5", "\"$ref\"", "\"$asset\"", "\"$type\"",
        "\"nodes\"", "\"type\"", "\"fields\"", "\"#\"", "\"..\"", "[[[[", "\"\\u0000\"", "99999999999999999999",
    ];

    private readonly DocumentScratch _docs = new();

    /// <summary>
    /// The seed refers to Records/Sample, so without this document it would not load even unedited.
    /// Recorder.Calls is static and outlives a test, so it is emptied before the calls are
    /// compared.
    /// </summary>
    public DocumentFuzzTests()
    {
        _docs.Write("Records/Sample", """{ "type": "Sample", "fields": { "value": 1 } }""");
        DocFixtures.Recorder.Calls.Clear();
    }

    public void Dispose() => _docs.Dispose();

    [Fact]
    public void The_seed_itself_loads()
    {
        var template = _docs.Library.ParseTemplate(Seed, "seed.json");
        template.InstantiateRoot().GetComponent<DocFixtures.Mover>()!.onHit.Invoke();
        // The first call targets the node hub, not a component, so Count has to be found on the
        // Recorder that hub carries. The Say call belongs to the stage's own event and must not
        // run here.
        Assert.Equal(["Count(1)", "Ping()"], DocFixtures.Recorder.Calls);
    }

    [Fact]
    public void Thousands_of_mangled_documents_fail_only_with_document_errors()
    {
        // A fixed seed repeats the same series of documents on each run with the same runtime, so
        // the index in a failure message can be found again.
        var random = new Random(20261218);
        var outcomes = new Dictionary<string, int>();
        for (var i = 0; i < 3000; i++)
        {
            var text = Mangle(Seed, random);
            string outcome;
            try
            {
                var template = _docs.Library.ParseTemplate(text, "fuzz.json");
                // Instantiating stays inside the try because some faults may show only when nodes
                // are made, and those too must surface as a DocumentException.
                foreach (var root in template.Instantiate())
                {
                    SceneNode.Destroy(root);
                }

                outcome = "loaded";
            }
            catch (DocumentException ex)
            {
                Assert.StartsWith("fuzz.json at $", ex.Message, StringComparison.Ordinal);
                outcome = "refused";
            }
            catch (Exception ex)
            {
                Assert.Fail($"Mangled document {i} threw {ex.GetType().Name}: {ex.Message}\n{text}");
                // Assert.Fail has already thrown by now, but the compiler does not count that for
                // assignment. Without this line, outcome would be unassigned after the try and the
                // code would not build.
                throw;
            }

            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }

        // This runs outside the loop's catch blocks, so an exception while stepping the host after
        // all those destroyed nodes fails the test directly.
        _docs.Host.Step();

        // Both kinds must occur, or the mangling is too weak (or too strong) to test anything.
        Assert.True(outcomes.GetValueOrDefault("loaded") > 50, $"loaded {outcomes.GetValueOrDefault("loaded")}");
        Assert.True(outcomes.GetValueOrDefault("refused") > 1000, $"refused {outcomes.GetValueOrDefault("refused")}");
    }

    /// <summary>
    /// Byte positions count from zero over the whole input. In the first row the opening text
    /// {"nodes":[{"name":" fills bytes 0 to 18, which puts C3 at 19. When the bad byte is in a key,
    /// the path stops at the enclosing object, since the key itself cannot be read.
    /// </summary>
    public static TheoryData<string, string> InvalidUtf8 => new()
    {
        // {"nodes":[{"name":"<C3>"}]}: a lead byte with nothing after it, inside a string
        { "7B 22 6E 6F 64 65 73 22 3A 5B 7B 22 6E 61 6D 65 22 3A 22 C3 22 7D 5D 7D", "bytes.json at $.nodes[0].name: not valid UTF-8: byte 19 (0xC3)" },
        // {"nodes":[{"n<FF>":1}]}: a byte that is never UTF-8, inside a key
        { "7B 22 6E 6F 64 65 73 22 3A 5B 7B 22 6E FF 22 3A 31 7D 5D 7D", "bytes.json at $.nodes[0] (a key): not valid UTF-8: byte 13 (0xFF)" },
        // a document saved as UTF-16, its byte order mark first
        { "FF FE 7B 00 7D 00", "bytes.json at $: not valid UTF-8: byte 0 (0xFF)" },
        // a stray continuation byte in the second node's tag
        { "7B 22 6E 6F 64 65 73 22 3A 5B 7B 7D 2C 7B 22 74 61 67 22 3A 22 41 80 22 7D 5D 7D", "bytes.json at $.nodes[1].tag: not valid UTF-8: byte 22 (0x80)" },
    };

    [Theory]
    [MemberData(nameof(InvalidUtf8))]
    public void Bytes_that_are_not_utf8_fail_as_a_document_error_naming_the_string(string hex, string message)
    {
        // Convert.FromHexString rejects spaces, so those that make the rows readable are removed
        // first.
        var bytes = Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
        var error = Assert.Throws<DocumentException>(() => _docs.Library.ParseTemplate(bytes, "bytes.json"));
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Thousands_of_byte_mangled_documents_fail_only_with_document_errors()
    {
        var random = new Random(20261219);
        var seed = Encoding.UTF8.GetBytes(Seed.Replace("\"x\"", "\"grüße\"", StringComparison.Ordinal));
        var refused = 0;
        for (var i = 0; i < 2000; i++)
        {
            var bytes = MangleBytes(seed, random);
            try
            {
                foreach (var root in _docs.Library.ParseTemplate(bytes, "fuzz.json").Instantiate())
                {
                    SceneNode.Destroy(root);
                }
            }
            catch (DocumentException ex)
            {
                Assert.StartsWith("fuzz.json at $", ex.Message, StringComparison.Ordinal);
                refused++;
            }
            catch (Exception ex)
            {
                Assert.Fail($"Mangled bytes {i} threw {ex.GetType().Name}: {ex.Message}\n{Convert.ToHexString(bytes)}");
            }
        }

        _docs.Host.Step();
        Assert.True(refused > 1000, $"refused {refused}");
    }

    // Byte edits: any byte value (so broken UTF-8 inside strings and keys), cut multi-byte letters, copies.
    private static byte[] MangleBytes(byte[] seed, Random random)
    {
        // Works on a copy, since the caller passes the same seed array in each round.
        var bytes = new List<byte>(seed);
        // The upper bound is exclusive, so this gives one to three edits, each changing a single
        // byte.
        for (var e = random.Next(1, 4); e > 0; e--)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(3))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    // Values from 0x80 up are not ASCII, so one placed between ASCII characters
                    // makes the UTF-8 invalid.
                    bytes.Insert(at, (byte)random.Next(0x80, 256));
                    break;
                default:
                    bytes.RemoveAt(at);
                    break;
            }
        }

        return bytes.ToArray();
    }

    private static string Mangle(string text, Random random)
    {
        var s = new StringBuilder(text);
        var edits = random.Next(1, 4);
        for (var e = 0; e < edits; e++)
        {
            var at = random.Next(s.Length);
            switch (random.Next(4))
            {
                case 0:
                    // The count is cut to what is left of the text: a draw of 5 at two characters
                    // before the end removes 2. Without the limit, Remove would throw.
                    s.Remove(at, Math.Min(random.Next(1, 6), s.Length - at));
                    break;
                case 1:
                    s.Insert(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 2:
                    // Draws from 32 to 126, the printable ASCII characters.
                    s[at] = (char)random.Next(32, 127);
                    break;
                default:
                    var from = random.Next(s.Length);
                    var length = Math.Min(random.Next(1, 30), s.Length - from);
                    // Copying up to 29 characters from elsewhere can repeat keys, ids or brackets,
                    // which gives damage that still looks like a document. The piece is taken as a
                    // string before the insert shifts the text.
                    s.Insert(at, s.ToString(from, length));
                    break;
            }
        }

        return s.ToString();
    }
}
