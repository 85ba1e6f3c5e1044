using Gloamery.Engine;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>When the dialogue display offers the hint: after the remote delay, two seconds later without a wrong option, never beside a rewarded one.</summary>
public sealed class HintOfferTests
{
    public static TheoryData<string?, ChocieTypes, ChocieTypes, bool, double?> HintDelays => new()
    {
        // remote delay (null: the built-in 2 s), options, first rewarded, seconds until the offer (none on a rewarded choice)
        { null, ChocieTypes.Correct, ChocieTypes.Wrong, false, 2.0 },
        // No correct option, no hint (its ad would pick a wrong answer): this replaces an offer after
        // the delay plus two seconds that a None/None choice would otherwise get.
        { null, ChocieTypes.None, ChocieTypes.None, false, null },
        { null, ChocieTypes.Correct, ChocieTypes.None, false, 4.0 },
        { null, ChocieTypes.Wrong, ChocieTypes.Correct, true, null },
        { "0.5", ChocieTypes.Correct, ChocieTypes.Wrong, false, 0.5 },
        { "0.5", ChocieTypes.Correct, ChocieTypes.None, false, 2.5 },
    };

    [Theory]
    [MemberData(nameof(HintDelays))]
    public void The_hint_is_offered_after_its_delay_on_choices_without_a_rewarded_option(string? remote, ChocieTypes first, ChocieTypes second, bool rewarded, double? after)
    {
        using var w = remote is null ? new ScreensWorld() : new ScreensWorld(("HINT_ACTIVATION_DELAY", remote));
        var hint = ShowHudWithHint(w);

        w.Speech.SetOption(DialogueTests.Choice(first, second, firstRewarded: rewarded), () => { }, () => { });
        var frames = 0;
        while (!hint.Node.ActiveSelf && frames < 600)
        {
            w.Host.Step();
            frames++;
        }

        if (after is null)
        {
            Assert.False(hint.Node.ActiveSelf);
            return;
        }

        Assert.Equal(after.Value, frames / 60.0, 1);
        Assert.Same(w.Speech, hint.uiSpeech);

        // A pick (after the "option" interstitial) closes the offer.
        w.TapOption(1);
        Assert.True(hint.Node.ActiveSelf);
        w.Ads.CloseInterstitial();
        Assert.False(hint.Node.ActiveSelf);
    }

    [Fact]
    public void A_second_choice_replaces_the_pending_hint_delay_of_the_first()
    {
        using var w = new ScreensWorld();
        var hint = ShowHudWithHint(w);

        w.Speech.SetOption(DialogueTests.Choice(ChocieTypes.Correct, ChocieTypes.Wrong), () => { }, () => { });
        w.Host.StepSeconds(1.5);
        w.Speech.SetOption(DialogueTests.Choice(ChocieTypes.Correct, ChocieTypes.None), () => { }, () => { });
        w.Host.StepSeconds(3.8);
        Assert.False(hint.Node.ActiveSelf);
        w.Host.StepSeconds(0.3);
        Assert.True(hint.Node.ActiveSelf);
    }

    /// <summary>The HUD over the menu, with the shipped scene's hint offer.</summary>
    private static UIHint ShowHudWithHint(ScreensWorld w)
    {
        w.Load();
        w.Hud.Node.SetActive(true);
        w.Host.Step();
        return w.Speech.HintUI!;
    }
}
