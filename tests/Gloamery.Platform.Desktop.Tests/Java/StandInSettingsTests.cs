/*
 * Checks how StandInSettings.Load combines the settings file, environment variables and built-in
 * defaults. A test writes the file into the scratch Config folder and passes a lookup function in
 * place of the real environment, so the result does not depend on the machine. A file that cannot
 * be read as valid text or JSON must leave an error in the log and the defaults in force.
 */
namespace Gloamery.Platform.Desktop.Tests;

public sealed class StandInSettingsTests
{
    [Fact]
    public void The_settings_file_gives_dotted_keys_and_environment_variables_win()
    {
        using var s = new StandInScratch();
        StandInScratch.WriteFile(Path.Combine(s.Config, StandInSettings.FileName), """
            { "seed": 9, "latency": { "minFrames": 2, "maxFrames": 5 }, // comment
              "remoteConfig": { "fetchFails": true }, }
            """);
        // A variable is named by the prefix GLOAMERY_STANDIN_ and the dotted key in upper case
        // with underscores for dots, so remoteConfig.fetchFails ends in REMOTECONFIG_FETCHFAILS.
        var environment = new Dictionary<string, string> { ["GLOAMERY_STANDIN_REMOTECONFIG_FETCHFAILS"] = "false", ["GLOAMERY_STANDIN_LATENCY_MAXFRAMES"] = "1" };

        var settings = StandInSettings.Load(s.Config, environment.GetValueOrDefault);

        Assert.Equal(9, settings.Seed);
        Assert.False(settings.GetBool("remoteConfig.fetchFails"));
        Assert.Equal(2, settings.MinLatencyFrames);
        // The file says 5, the environment lowers that to 1, and the minimum of 2 from the file
        // raises it again.
        Assert.Equal(2, settings.MaxLatencyFrames); // never below the minimum
    }

    [Fact]
    public void A_broken_settings_file_is_reported_and_the_defaults_apply()
    {
        using var s = new StandInScratch();
        StandInScratch.WriteFile(Path.Combine(s.Config, StandInSettings.FileName), "{ \"seed\": ");
        var settings = StandInSettings.Load(s.Config, _ => null);
        Assert.Equal(1, settings.Seed);
        Assert.Equal(1, settings.MinLatencyFrames);
        Assert.Contains(s.Errors, e => e.Contains(StandInSettings.FileName, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ \"seed\": 9,\n  \"nativeUtils\": { \"country\": \"\\udc00\" } }", "line 2, column 31")]
    [InlineData("{ \"seed\": 9,\n  \"\\ud800x\": 1 }", "line 2, column 3")]
    public void An_escape_that_is_not_text_is_one_line_naming_the_place_and_the_defaults_apply(string content, string place)
    {
        using var s = new StandInScratch();
        var path = Path.Combine(s.Config, StandInSettings.FileName);
        StandInScratch.WriteFile(path, content);

        var settings = StandInSettings.Load(s.Config, _ => null);

        // The valid seed 9 stands before the bad escape and is dropped too, so the file is not
        // taken in part.
        Assert.Equal(1, settings.Seed);
        var error = Assert.Single(s.Errors);
        Assert.Contains($"{path} hold an escape that is not text at {place}", error, StringComparison.Ordinal);
    }
}
