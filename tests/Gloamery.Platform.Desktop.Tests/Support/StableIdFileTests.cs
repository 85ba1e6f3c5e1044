/*
 * Covers StableIdFile.ReadOrCreate, which keeps an id in a file: made on first use, read back
 * later, replaced when malformed, and temporary when it cannot be stored. xUnit builds a new
 * instance of the class for each test case, so each has its own folder and log sink. The
 * constructor adds the sink to the shared EngineLog, and Dispose removes it and deletes the
 * folder.
 */
using Gloamery.Engine;

namespace Gloamery.Platform.Desktop.Tests.Support;

public sealed class StableIdFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gloamery-id-").FullName;
    private readonly MemoryLogSink _log = new();

    public StableIdFileTests() => EngineLog.AddSink(_log);

    public void Dispose()
    {
        EngineLog.RemoveSink(_log);
        Directory.Delete(_folder, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Fact]
    public void An_id_is_made_once_and_read_back_and_a_malformed_one_is_replaced_with_a_warning()
    {
        var path = PathOf("install.id");
        var made = StableIdFile.ReadOrCreate(path, "installation id");

        // Format N is 32 hexadecimal digits without dashes or braces.
        Assert.True(Guid.TryParseExact(made, "N", out _), made);
        Assert.Equal(made, StableIdFile.ReadOrCreate(path, "installation id"));
        // The file holds the id alone, without a line end.
        Assert.Equal(made, File.ReadAllText(path));
        // Making the first id and reading it back log nothing, so the warning checked below comes
        // from the damage alone.
        Assert.Empty(_log.Lines);

        File.WriteAllText(path, "not an id");
        var replaced = StableIdFile.ReadOrCreate(path, "installation id");

        Assert.NotEqual(made, replaced);
        Assert.True(Guid.TryParseExact(replaced, "N", out _), replaced);
        Assert.Equal(replaced, File.ReadAllText(path));
        Assert.True(_log.Contains(LogLevel.Warning, "The installation id in " + path + " is malformed; a new one is made."));
    }

    [Fact]
    public void A_path_the_disk_refuses_gives_a_temporary_id_each_run_and_says_so()
    {
        // A folder where the file should be: the id can be made but not kept.
        var path = PathOf("install.id");
        Directory.CreateDirectory(path);

        var first = StableIdFile.ReadOrCreate(path, "installation id");
        var second = StableIdFile.ReadOrCreate(path, "installation id");

        Assert.True(Guid.TryParseExact(first, "N", out _), first);
        // Nothing was stored, so the second call makes another id and logs an error of its own,
        // two in all.
        Assert.NotEqual(first, second);
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("could not be kept in " + path, StringComparison.Ordinal)));
        Assert.True(_log.Contains(LogLevel.Error, "A temporary id is used this run."));
    }

    [Fact]
    public void A_seeded_run_makes_the_same_installation_and_a_replacement_differs_from_the_first()
    {
        // With a seed the id follows from the seed and the description, not from the path: a.id
        // and b.id agree, while c.id has another description and differs.
        var one = StableIdFile.ReadOrCreate(PathOf("a.id"), "installation id", seed: 7);
        var two = StableIdFile.ReadOrCreate(PathOf("b.id"), "installation id", seed: 7);
        var other = StableIdFile.ReadOrCreate(PathOf("c.id"), "advertising id", seed: 7);

        Assert.Equal(one, two);
        Assert.NotEqual(one, other);

        File.WriteAllText(PathOf("a.id"), "damaged");
        // Seed, path and description are the same as for the first id; the damaged file alone
        // makes the replacement come out different.
        Assert.NotEqual(one, StableIdFile.ReadOrCreate(PathOf("a.id"), "installation id", seed: 7));
    }
}
