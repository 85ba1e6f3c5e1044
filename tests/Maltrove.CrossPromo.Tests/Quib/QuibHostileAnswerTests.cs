/*
 * Runs the queue-answer handling of QuibWaterfallSource on broken, very deep, very long and
 * line-forging answers. The theory names a case, Hostile builds its text, and the text goes
 * straight into ProcessQueueAnswer of a source wired to the controllers of the started world. The
 * bool of each row says whether the square unit must still be handed over. The log is then checked
 * for its shape: something is written, no stack trace, and no line break beyond the one that
 * belongs to the message.
 */
using Gloamery.EngineKit;
using Maltrove.CrossPromo.Quib;

namespace Maltrove.CrossPromo.Tests.Quib;

/// <summary>Hostile queue answers: each is refused or used as before, and logged in short lines with no stack trace.</summary>
public sealed class QuibHostileAnswerTests : IDisposable
{
    private readonly HouseAdsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The one unit in the cases expected to be used. It fills only the video array, which is why
    /// the test looks at the EmbeddedSquare controller.
    /// </summary>
    private const string Square = "\"ad_units\": {\"video\": [{\"app_id\": \"a\", \"assets\": {\"video\": \"http://127.0.0.1:1/v.mp4\"}}]}";

    /// <summary>
    /// Rows carry a name and not the text, so an answer of five million characters does not end up
    /// in a test's title. A name without an arm throws, so a misspelt row fails.
    /// </summary>
    private static string Hostile(string name) => name switch
    {
        "an answer nested 200,000 deep" => "{\"app\": " + HostileText.Nested() + "}",
        "a broken literal holding a forged line" => "{\"app\": tru" + HostileText.ForgedLine + "}",
        "a list at the top holding a forged line" => "[" + HostileText.ForgedLine + "]",
        "an app id holding a forged line" => "{\"app\": \"x" + HostileText.ForgedLineEscaped + "\", " + Square + "}",
        "an app id of 5,000,000 characters" => "{\"app\": \"" + HostileText.Flood() + "\", " + Square + "}",
        "a type name holding a forged line" => "{\"core_InstanceType\": \"x" + HostileText.ForgedLineEscaped + "\", \"app\": \"com.gloamery.game\", " + Square + "}",
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [InlineData("an answer nested 200,000 deep", false)]
    [InlineData("a broken literal holding a forged line", false)]
    [InlineData("a list at the top holding a forged line", false)]
    [InlineData("an app id holding a forged line", true)]
    [InlineData("an app id of 5,000,000 characters", true)]
    [InlineData("a type name holding a forged line", true)]
    public void A_hostile_queue_answer_is_logged_in_short_lines_without_a_stack_trace(string name, bool used)
    {
        world.Start();
        var source = new QuibWaterfallSource { appId = "com.gloamery.game", GetAdController = world.Controller };
        // Drops what Start has logged, so the checks below judge only the lines of
        // ProcessQueueAnswer.
        world.Console.Clear();

        source.ProcessQueueAnswer(new QuibConfigNode(), Hostile(name));

        Assert.Equal(used, world.Controller(AdUnit.EmbeddedSquare).IsAvailable);
        var logged = world.Errors.Concat(world.Warnings).ToList();
        // Assert.All passes on an empty list, so without this line a silent handler would satisfy
        // the checks below.
        Assert.NotEmpty(logged);
        Assert.All(logged, l => Assert.DoesNotContain("   at ", l, StringComparison.Ordinal));

        // "[quib] Exception during communication with server.\n{0}": the one break is the message's own.
        Assert.Empty(HostileText.Problems(logged, breaks: 1));
        // Exactly one break in an exception message and none in others: a forged line let through
        // raw would make it two, or one. The last argument prints the offending line on failure.
        Assert.All(logged, l => Assert.True(l.Count(c => c == '\n') == (l.StartsWith("[quib] Exception", StringComparison.Ordinal) ? 1 : 0), l));
    }
}
