namespace Gloamery.Tests.Episodes;

/// <summary>What the bot does at the end panel after a failure.</summary>
internal enum FailureAnswer
{
    /// <summary>Rewind by rewarded ad (the countdown's offer).</summary>
    Rewind,

    /// <summary>"No thanks": back to the menu; the level starts again from its first stage.</summary>
    Decline,

    /// <summary>The retry button (free at a level's first stage; after the countdown it declines).</summary>
    Retry,
}

/// <summary>
/// What the bot does in one visit of a level: the choices it takes (text keys of their labels, in
/// the order the level offers them), whether it loses the level's mini-game, its answer when the
/// level fails, and whether a won level is played again (the success panel's play again) instead of
/// collected.
/// </summary>
internal sealed record LevelStep(IReadOnlyList<string> Choices, bool LoseGame = false, FailureAnswer OnFailure = FailureAnswer.Rewind, bool PlayAgain = false)
{
    public string ChoiceFor(int index) => index < Choices.Count ? Choices[index] : Choices.LastOrDefault() ?? throw new InvalidOperationException("the plan has no choice for this level");
}

/// <summary>
/// The bot's plan for a playthrough: per level and visit, the step to take (a level met again after
/// a failure takes its next step). Where a level has no entry the bot takes its winning path.
/// </summary>
internal sealed class BotPlan
{
    private readonly Dictionary<(int Episode, int Level), List<LevelStep>> _steps = [];
    private readonly Func<GameBot, bool> _done;

    public BotPlan(Func<GameBot, bool> done) => _done = done;

    /// <summary>The choices that win each level (text keys of their labels), as the story plan has them.</summary>
    public static readonly IReadOnlyDictionary<(int Episode, int Level), string[]> WinningChoices = new Dictionary<(int, int), string[]>
    {
        [(1, 1)] = ["e1_l1_choice_knock"],
        [(1, 3)] = ["e1_l3_choice_secret"],
        [(1, 4)] = ["e1_l4_choice_dave"],
        [(1, 5)] = ["e1_l5_choice_teacher"],
        [(1, 8)] = ["e1_l8_choice_truth"],
        [(2, 1)] = ["e2_l1_choice_show"],
        [(2, 4)] = ["e2_l4_choice_video"],
        [(2, 5)] = ["e2_l5_choice_truth"],
        [(2, 6)] = ["e2_l6_choice_playful"],
        [(2, 7)] = ["e2_l7_choice_tell"],
        [(2, 13)] = ["e2_l13_choice_salve"],
        [(3, 1)] = ["e3_l1_choice_tell"],
        [(3, 9)] = ["e3_l9_choice_keep"],
    };

    public BotPlan Then(int episode, int level, LevelStep step)
    {
        if (!_steps.TryGetValue((episode, level), out var list))
        {
            _steps[(episode, level)] = list = [];
        }

        list.Add(step);
        return this;
    }

    public LevelStep For(int episode, int level, int visit)
    {
        if (_steps.TryGetValue((episode, level), out var list) && visit < list.Count)
        {
            return list[visit];
        }

        return new LevelStep(WinningChoices.TryGetValue((episode, level), out var keys) ? keys : []);
    }

    public bool IsDone(GameBot bot) => _done(bot);
}
