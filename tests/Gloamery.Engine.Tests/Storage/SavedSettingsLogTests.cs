/*
 * Feeds the settings store damaged files built to flood or forge its log, then checks the captured
 * log. Each case writes one file, starts a host over it, reads a default, saves a change, and then
 * passes the errors and warnings to HostileText for inspection.
 */
using Gloamery.Engine.Storage;
using Gloamery.EngineKit;
using Xunit;

namespace Gloamery.Engine.Tests.Storage;

/// <summary>What a damaged saves file makes the store log: short single lines, whatever the file holds.</summary>
public sealed class SavedSettingsLogTests : IDisposable
{
    private readonly IoScratch scratch = new();

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// Builds the file content from the case's name. The theory rows below must use exactly these
    /// texts, since an unknown name throws.
    /// </summary>
    private static string Hostile(string name) => name switch
    {
        "an unusable value of 5,000,000 characters" => Section("ints", "\"a\": \"" + HostileText.Flood() + "\""),
        "an unusable entry whose key holds a forged line" => Section("ints", "\"a" + HostileText.ForgedLineEscaped + "\": \"x\""),
        "an unusable entry whose key has 5,000,000 characters" => Section("strings", "\"" + HostileText.Flood() + "\": 1"),
        "five unusable entries of 1,000 characters" => Section("ints", string.Join(", ", Enumerable.Range(0, 5).Select(i => "\"" + i + new string('k', 1_000) + "\": \"" + new string('v', 1_000) + "\""))),
        "10,000 unusable entries" => Section("ints", string.Join(", ", Enumerable.Range(0, 10_000).Select(i => $"\"key{i}\": \"x\""))),
        "a broken literal holding line breaks" => Section("ints", "\"a\": tru" + HostileText.ForgedLine),
        "a format marker holding line breaks" => "{\"format\": [\n\"" + HostileText.Forged + "\"\n]}",
        "a value nested 200,000 deep" => Section("ints", "\"a\": " + HostileText.Nested()),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Wraps the members in a file with a good format marker, so the damage lies inside the section
    /// alone.
    /// </summary>
    private static string Section(string kind, string members) => "{\"format\": 1, \"" + kind + "\": {" + members + "}}";

    [Theory]
    [InlineData("an unusable value of 5,000,000 characters")]
    [InlineData("an unusable entry whose key holds a forged line")]
    [InlineData("an unusable entry whose key has 5,000,000 characters")]
    [InlineData("five unusable entries of 1,000 characters")]
    [InlineData("10,000 unusable entries")]
    [InlineData("a broken literal holding line breaks")]
    [InlineData("a format marker holding line breaks")]
    [InlineData("a value nested 200,000 deep")]
    public void A_hostile_saves_file_is_logged_in_short_single_lines_and_the_store_goes_on(string name)
    {
        File.WriteAllText(Path.Combine(scratch.Data, SavedSettingsStore.FileName), Hostile(name));

        // Capturing starts before the host does, because the file is read and complained about
        // during the run.
        using var log = new LogCapture();
        using (scratch.StartHost())
        {
            // No case gives "a" a usable int, so the caller's default of 5 comes back.
            Assert.Equal(5, SavedSettings.GetInt("a", 5));
            SavedSettings.SetInt("after", 1);
            Assert.True(SavedSettings.Save());
        }

        // An empty log would pass the next check without proving anything, so at least one error
        // is required first.
        Assert.NotEmpty(log.Errors);
        Assert.Empty(HostileText.Problems(log.Errors.Concat(log.Warnings)));
    }
}
