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
/// the order the level offers them; past the end of the list the last one again), whether it loses
/// the level's mini-game, its answer when the level fails, and whether a won level is played again
/// (the success panel's play again) instead of collected. With no choices listed the bot takes each
/// choice's first right option, as the level's generator marks it (<c>Choice(..., right=...)</c>
/// in <c>tools/ContentKit/episode&lt;n&gt;.py</c>, written into the choice record).
/// </summary>
internal sealed record LevelStep(IReadOnlyList<string> Choices, bool LoseGame = false, FailureAnswer OnFailure = FailureAnswer.Rewind, bool PlayAgain = false)
{
    /// <summary>The label key the plan names for the level's <paramref name="index"/>-th choice, or null: the right option is taken.</summary>
    public string? ChoiceFor(int index) => index < Choices.Count ? Choices[index] : Choices.LastOrDefault();
}

/// <summary>
/// The bot's plan for a playthrough: per level and visit, the step to take (a level met again after
/// a failure takes its next step). Where a level has no entry the bot takes its winning path: the
/// right option of every choice, every mini-game won, the prize collected.
/// </summary>
internal sealed class BotPlan
{
    private readonly Dictionary<(int Episode, int Level), List<LevelStep>> _steps = [];
    private readonly Func<GameBot, bool> _done;

    public BotPlan(Func<GameBot, bool> done) => _done = done;

    public BotPlan Then(int episode, int level, LevelStep step)
    {
        if (!_steps.TryGetValue((episode, level), out var list))
        {
            _steps[(episode, level)] = list = [];
        }

        list.Add(step);
        return this;
    }

    public LevelStep For(int episode, int level, int visit) =>
        _steps.TryGetValue((episode, level), out var list) && visit < list.Count ? list[visit] : new LevelStep([]);

    public bool IsDone(GameBot bot) => _done(bot);
}
