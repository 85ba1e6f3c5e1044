/*
 * Feeds damaged JSON to the two loaders, StandInSettings.Load and RemoteConfig.ReadValues, and
 * checks that the damage neither replaces the default values nor swells the log. Both theories
 * share the labels in Damage, and Hostile turns a label into file text inside the test. Each test
 * writes that text into a fresh StandInScratch, loads it, then passes the captured errors and
 * warnings to HostileText.Problems, which must find nothing.
 */
using Gloamery.EngineKit;

namespace Gloamery.Platform.Desktop.Tests;

/// <summary>Damaged "standins.json" and "remote-config.json": short single log lines, and the defaults serve.</summary>
public sealed class HostileFileTests
{
    /// <summary>
    /// These are labels only; a row added here needs an arm in Hostile, or the test throws
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "a broken literal holding a forged line",
        "a broken literal of 5,000,000 characters",
        "a value of 5,000,000 characters",
        "a key holding a forged line",
        "objects nested 200,000 deep",
    };

    /// <summary>
    /// The nested row is balanced JSON: 200,000 openings of five characters, the 1 and 200,000
    /// closing braces make 1,200,001 characters, so depth is its only damage.
    /// </summary>
    private static string Hostile(string name) => name switch
    {
        "a broken literal holding a forged line" => "{ \"seed\": tru" + HostileText.ForgedLine + "}",
        "a broken literal of 5,000,000 characters" => "{ \"seed\": fals" + new string(' ', 5_000_000) + "}",
        "a value of 5,000,000 characters" => "{ \"seed\": \"" + HostileText.Flood() + "\" }",
        "a key holding a forged line" => "{ \"x" + HostileText.ForgedLineEscaped + "\": 1, \"seed\": [] }",
        "objects nested 200,000 deep" => string.Concat(Enumerable.Repeat("{\"a\":", 200_000)) + "1" + new string('}', 200_000),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_hostile_stand_in_settings_file_is_logged_in_short_single_lines_and_the_defaults_apply(string damage)
    {
        using var s = new StandInScratch();
        StandInScratch.WriteFile(Path.Combine(s.Config, StandInSettings.FileName), Hostile(damage));

        var settings = StandInSettings.Load(s.Config, _ => null);

        Assert.Equal(1, settings.Seed);
        Assert.Empty(HostileText.Problems(s.Errors.Concat(s.Warnings)));
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_hostile_remote_configuration_file_is_logged_in_short_single_lines_and_the_defaults_serve(string damage)
    {
        using var s = new StandInScratch();
        StandInScratch.WriteFile(Path.Combine(s.Config, DesktopRemoteConfig.UserFileName), Hostile(damage));

        var values = s.Libraries.RemoteConfig.ReadValues();

        // Only A is asked for, so entries the damaged file may still yield do not fail the test.
        Assert.Contains(new KeyValuePair<string, string>("A", "1"), values);
        Assert.Empty(HostileText.Problems(s.Errors.Concat(s.Warnings)));
    }
}
