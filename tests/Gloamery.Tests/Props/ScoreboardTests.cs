/*
 * Drives the scoreboard and a potion checklist row through their public methods and reads the
 * outcome from label texts, scores and a line's fill. xUnit builds a new instance of the class for
 * each case, so the constructor loads the game scene and a fresh board, and Dispose ends that
 * world afterwards. Game time moves only when a test steps the world, which makes the tick counts
 * exact.
 */
using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Props;

/// <summary>The scoreboard prop as level steps drive it (its verbs), read from its texts; and a potion checklist row striking through.</summary>
public sealed class ScoreboardTests : IDisposable
{
    private readonly GameTestWorld _world = new(startServices: false);
    private readonly Scoreboard _board;

    public ScoreboardTests()
    {
        _world.LoadGameScene();
        _board = Resources.Load<Template>("Kit/Props/Scoreboard")!.InstantiateRoot().GetComponent<Scoreboard>()!;
    }

    public void Dispose() => _world.Dispose();

    private string Timer => _board.timerLabel!.Text;

    [Theory]
    [InlineData(-5, "00")]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(99999, "99999")]
    [InlineData(100000, "99999")]
    public void The_timer_shows_two_digits_at_least_within_0_to_99999(int set, string shown)
    {
        _board.SetTime(set);
        Assert.Equal(shown, Timer);
    }

    [Fact]
    public void A_countdown_from_the_shown_12_ticks_once_a_second_to_00_and_stops()
    {
        // The countdown starts from whatever the label shows, so writing the text is enough. Its
        // first tick comes after a full second: the first sample is 11, the twelfth is 00, and the
        // last two prove it stops there.
        _board.timerLabel!.Text = "12";
        _board.team1ScoreLabel!.Text = "0";
        _board.team2ScoreLabel!.Text = "3";

        _board.StartCountdown();
        var shown = new List<string>();
        for (var s = 0; s < 14; s++)
        {
            _world.StepSeconds(1.0);
            shown.Add(Timer);
        }

        Assert.Equal(["11", "10", "09", "08", "07", "06", "05", "04", "03", "02", "01", "00", "00", "00"], shown);
        Assert.Equal(3, _board.team2Score);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void A_second_countdown_ticks_beside_the_first()
    {
        // Both countdowns take from the same label, so one second brings 10 down by two, to 08.
        _board.SetTime(10);
        _board.StartCountdown();
        _board.StartCountdown();

        _world.StepSeconds(1.0);
        Assert.Equal("08", Timer);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1:30")]
    public void A_timer_text_that_is_no_number_is_the_scoreboard_error_and_no_countdown(string timer)
    {
        _board.timerLabel!.Text = timer;

        _board.StartCountdown();
        _world.StepSeconds(2.0);

        Assert.Equal(timer, Timer);
        Assert.Contains("Scoreboard Error", _world.Errors);
    }

    [Fact]
    public void Scores_are_set_and_added_per_team()
    {
        // Setting replaces a score and scoring adds to it: 3 + 2 gives 5, while the other team
        // keeps its 1.
        _board.SetTeam1Score(1);
        _board.SetTeam2Score(3);
        _board.ScoreTeam2(2);

        Assert.Equal("5", _board.team2ScoreLabel!.Text);
        Assert.Equal("1", _board.team1ScoreLabel!.Text);
        _board.ScoreTeam1(3);
        Assert.Equal("4", _board.team1ScoreLabel.Text);
        Assert.Equal("5", _board.team2ScoreLabel.Text);
    }

    [Fact]
    public void A_checklist_row_shows_its_strike_line_and_draws_it_across_in_a_quarter_second()
    {
        var row = new SceneNode("Row").AddComponent<UIPotionItem>();
        var line = new SceneNode("Line", row.Node).AddComponent<UiImage>();
        line.Kind = UiImageKind.Filled;
        line.FillAmount = 0f;
        line.Node.SetActive(false);
        row.potionDoneLine = line;

        row.SetDone();
        Assert.True(line.Node.ActiveInHierarchy);
        // A tenth of a second falls inside the quarter-second draw, so the fill must be partial;
        // 0.3 s in total is past its end.
        _world.StepSeconds(0.1);
        Assert.InRange(line.FillAmount, 0.05f, 0.95f);
        _world.StepSeconds(0.2);
        Assert.Equal(1f, line.FillAmount);
    }
}
