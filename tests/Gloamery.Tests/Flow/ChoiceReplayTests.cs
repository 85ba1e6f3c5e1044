using Gloamery.Engine;
using Gloamery.TestKit;
using Xunit;

namespace Gloamery.Tests.Flow;

/// <summary>A choice stage that its wrong branch plays again, in the shipped gameplay scene's HUD and dialogue.</summary>
public sealed class ChoiceReplayTests : IDisposable
{
    private readonly GameTestWorld _world = new(standInSettings: [new("privacyPopup.autoAcceptAfterFrames", "1")]);
    private readonly List<string> _steps = new();

    public ChoiceReplayTests()
    {
        _world.LoadGameScene();
        _world.Step(3);
    }

    public void Dispose() => _world.Dispose();

    private static UISpeech Speech => UIManager.Instance!.UIGamePlay!.UISpeech!;

    // Offered: the buttons are on the screen and take a tap (after a pick they stay a moment, unclickable).
    private static bool ChoiceShown => Speech.UIOptionButton1!.Node.ActiveInHierarchy && Speech.UIOptionButton1.Button!.Interactable;

    [Fact]
    public void Skipping_a_choice_stage_then_looping_back_through_the_wrong_answer_offers_the_choice_again()
    {
        var level = new SceneNode("Test Level");
        var choice = Stage<OptionSequence>(level, "Choice", 7, Log("ask", 3f), Log("offer"));
        choice.EventDelayPairs.Add(LevelFixture.Step(choice.BeginOption));
        choice.Option = new OptionData
        {
            Option1 = new Option { Text = "right", ChocieType = ChocieTypes.Correct },
            Option2 = new Option { Text = "wrong", ChocieType = ChocieTypes.Wrong },
        };
        var wrong = Stage<MainSequence>(level, "Wrong", 8, Log("wrong"));
        wrong.EventDelayPairs.Add(LevelFixture.Step(choice.Play));
        choice.Option1Sequence = Stage<MainSequence>(level, "Right", 9, Log("right"));
        choice.Option2Sequence = wrong;
        // As the start of a level leaves it: the HUD over the scene, the play state running.
        UIManager.Instance!.GameStarted();
        GameStateController.Instance!.currentState = GameState.start;

        choice.Play();
        _world.StepSeconds(1.2);
        _world.Tap(UIManager.Instance!.UIGamePlay!.skip!);
        Assert.True(ChoiceShown, "the skip ran the stage to its choice");

        // Wrong: the branch plays the choice stage again while its first runner still waits.
        _world.Tap(Speech.UIOptionButton2!.Button!);
        _world.StepUntil(() => _steps.Contains("wrong"), 5);
        Assert.False(ChoiceShown);
        _world.StepUntil(() => ChoiceShown, 6);
        Assert.Equal(["ask", "offer", "wrong", "ask", "offer"], _steps);

        // The first play's runner was stopped: its wait ending runs none of its steps again.
        _world.Tap(Speech.UIOptionButton1!.Button!);
        _world.StepUntil(() => _steps.Contains("right"), 5);
        _world.StepSeconds(4);
        Assert.Equal(["ask", "offer", "wrong", "ask", "offer", "right"], _steps);
    }

    private SequenceSystemBase.EventDelayPair Log(string text, float postDelay = 0f) => LevelFixture.Step(() => _steps.Add(text), postDelay);

    private static T Stage<T>(SceneNode level, string name, int stageId, params SequenceSystemBase.EventDelayPair[] steps)
        where T : MainSequence, new()
    {
        var stage = new SceneNode(name, level).AddComponent<T>();
        stage.stageId = stageId;
        stage.EventDelayPairs.AddRange(steps);
        return stage;
    }
}
