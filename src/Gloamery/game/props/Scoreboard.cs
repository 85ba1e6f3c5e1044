using System.Collections;
using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>
/// An in-scene sports scoreboard: a timer and two team scores as texts in the world, driven by the
/// level's steps (set, add, and a countdown that ticks the timer down once a second of game time).
/// </summary>
public class Scoreboard : Component
{
    public const int MaxTime = 99999;

    public UiText? timerLabel;
    public UiText? team1ScoreLabel;
    public UiText? team2ScoreLabel;
    public int time;
    public int team1Score;
    public int team2Score;

    /// <summary>Sets the timer (kept within 0..99999) and shows it, two digits at least.</summary>
    public void SetTime(int t)
    {
        time = Math.Clamp(t, 0, MaxTime);
        ShowTime();
    }

    public void SetTeam1Score(int t1S)
    {
        team1Score = t1S;
        Show(team1ScoreLabel, team1Score);
    }

    public void SetTeam2Score(int t2S)
    {
        team2Score = t2S;
        Show(team2ScoreLabel, team2Score);
    }

    public void ScoreTeam1(int scoreAmount) => SetTeam1Score(team1Score + scoreAmount);

    public void ScoreTeam2(int scoreAmount) => SetTeam2Score(team2Score + scoreAmount);

    /// <summary>
    /// Reads the three texts back and, when all are whole numbers, ticks the timer down once a second
    /// until it reaches 0. A second call starts a second countdown beside the first.
    /// </summary>
    public void StartCountdown()
    {
        if (!TakeInValues())
        {
            EngineLog.Error("Scoreboard Error");
            return;
        }

        StartRoutine(Countdown());
    }

    /// <summary>Parses the timer and both scores from their texts; true only when all three parse (a text that does not leaves its value as it was).</summary>
    public bool TakeInValues()
    {
        var timeRead = TryRead(timerLabel, ref time);
        var team1Read = TryRead(team1ScoreLabel, ref team1Score);
        var team2Read = TryRead(team2ScoreLabel, ref team2Score);
        return timeRead && team1Read && team2Read;
    }

    private static bool TryRead(UiText? label, ref int value)
    {
        if (label is null || !int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
        {
            return false;
        }

        value = parsed;
        return true;
    }

    private static void Show(UiText? label, int value)
    {
        if (label is not null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowTime()
    {
        if (timerLabel is not null)
        {
            timerLabel.Text = time <= 9 ? "0" + time.ToString(CultureInfo.InvariantCulture) : time.ToString(CultureInfo.InvariantCulture);
        }
    }

    private IEnumerator Countdown()
    {
        if (time <= 0)
        {
            yield break;
        }

        while (true)
        {
            yield return new WaitSeconds(1f);
            time = Math.Clamp(time - 1, 0, MaxTime);
            ShowTime();
            if (time == 0)
            {
                yield break;
            }
        }
    }
}
