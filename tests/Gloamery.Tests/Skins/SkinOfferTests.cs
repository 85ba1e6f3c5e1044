/*
 * Plays the skin offer through a SkinWorld and checks each way it can end: the countdown running
 * out, the exit button, a rewarded ad that is finished, skipped or failed, and an offer with no
 * skin to show. Most tests begin with OpenOffer, which wraps the callback the screen manager runs
 * when the offer closes, so _continuations tells how often the level went on. The last test opens
 * the offer itself and passes its own counting callback. xUnit builds a new instance for each test
 * case, so world and counter start fresh and Dispose ends that world.
 */
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Xunit;

namespace Gloamery.Tests.Skins;

/// <summary>The skin offer pop-up in the first level's start-up chain, played through taps and the test ad manager.</summary>
public sealed class SkinOfferTests : IDisposable
{
    private readonly SkinWorld _w = new();
    private int _continuations;

    public void Dispose() => _w.Dispose();

    /// <summary>Plays the level from the menu until the offer shows, counting the runs of the level's continuation.</summary>
    private void OpenOffer()
    {
        _w.Load();
        _w.TapPlay();
        Assert.True(_w.OfferShown);
        Assert.False(_w.LevelStarted);
        // The start-up chain has set this callback by the time the offer shows, so it can be
        // wrapped only now. The wrapper must still call the captured one, or the level would never
        // start.
        var start = _w.Screens.OnTurnedOffSkinCanvas!;
        _w.Screens.OnTurnedOffSkinCanvas = () =>
        {
            _continuations++;
            start();
        };
    }

    [Fact]
    public void The_offer_counts_down_whole_seconds_over_a_draining_bar_then_leaves_through_the_interstitial()
    {
        OpenOffer();
        Assert.Equal("aliceJean", _w.Offer.currentSkinData!.SkinId);
        var texts = new List<string>();
        var fills = new List<float>();
        while (_w.OfferShown)
        {
            // A text is kept only when it changes, so the sixty or so frames of one second give
            // one entry. The count check comes first because texts[^1] throws on an empty list.
            if (texts.Count == 0 || texts[^1] != _w.Offer.timerText!.Text)
            {
                texts.Add(_w.Offer.timerText!.Text);
            }

            fills.Add(_w.Offer.fillableBar!.FillAmount);
            _w.World.Step();
            // 400 frames are about 6.7 seconds, so a countdown that sticks fails here instead of
            // looping for ever.
            Assert.True(fills.Count < 400, "the offer never ran out");
        }

        Assert.Equal(["5", "4", "3", "2", "1"], texts);
        Assert.InRange(fills[0], 0.98f, 1f);
        Assert.True(fills.Zip(fills.Skip(1)).All(p => p.Second <= p.First) && fills[^1] < 0.02f, "the bar drains from full to empty");
        // One fill is recorded per frame at 60 frames a second: 300 fills make 5.0 seconds, and
        // 294 to 306 pass.
        Assert.InRange(fills.Count / 60.0, 4.9, 5.1);
        Assert.Equal(["interstitial:skip_skin_inter"], _w.Ads!.Requests);
        Assert.Equal(1, _continuations);
        Assert.True(_w.LevelStarted);

        // The interstitial was asked for without waiting: its outcome, whenever it comes, starts nothing again.
        _w.Ads.CloseInterstitial();
        // Six seconds outlast a whole countdown, so one wrongly started again would show as a
        // second continuation.
        _w.World.StepSeconds(6);
        Assert.Equal(1, _continuations);
        Assert.False(_w.Offer.currentSkinData!.IsSkinPurchased);
    }

    [Fact]
    public void The_get_button_pulses_from_its_first_colour_to_its_second_and_back_each_half_the_pulse_length()
    {
        OpenOffer();
        var offer = _w.Offer;
        var image = offer.GetButtonImage!;
        var (begin, end, half) = (offer.lerpBeginColor, offer.lerpEndColor, offer.pingPongFrequency);
        // With equal colours the comparisons below would pass without any pulse.
        Assert.NotEqual(begin, end);
        // Stops at 4.5 seconds, short of the run-out at 5, so the colour is not compared while the
        // offer closes.
        while (_w.OfferShown && offer.currentTime < 4.5f)
        {
            _w.World.Step();

            // Back and forth between 0 and the pulse length, as a share of the way between the colours (at most all of it).
            var m = offer.currentTime % (2 * half);
            // A triangle wave that rises for half and falls for half. With half = 1, a time of
            // 1.25 gives m = 1.25 and a share of 0.75, on the way back. The peak equals half, so
            // the second colour is reached in full only when half is at least 1.
            var share = Math.Clamp(half - Math.Abs(m - half), 0f, 1f);
            var want = Rgba.Lerp(begin, end, share);
            Assert.True(
                Math.Abs(image.Color.R - want.R) < 0.01f && Math.Abs(image.Color.G - want.G) < 0.01f && Math.Abs(image.Color.B - want.B) < 0.01f,
                $"at {offer.currentTime:0.00} s the get button is {image.Color}, not {want}");
        }
    }

    [Fact]
    public void Leaving_asks_for_the_interstitial_and_starts_the_level_at_once()
    {
        OpenOffer();
        _w.World.StepSeconds(1.5);

        _w.Tap(_w.Offer.ExitButton!);

        Assert.False(_w.OfferShown);
        // The test has given the interstitial no outcome yet, so the level did not wait for one.
        Assert.Equal(1, _continuations);
        Assert.True(_w.LevelStarted);
        Assert.Equal(["interstitial:skip_skin_inter"], _w.Ads!.Requests);
        Assert.Equal(["aliceDefault"], _w.Worn);
    }

    [Fact]
    public void A_finished_ad_owns_and_selects_the_skin_the_character_puts_it_on_and_the_level_starts()
    {
        OpenOffer();
        _w.Tap(_w.Offer.GetButton!);
        Assert.Equal(["rewarded:skin_rw"], _w.Ads!.Requests);

        // While the ad is on, the pop-up's buttons take no press and its countdown stands still.
        _w.Tap(_w.Offer.ExitButton!);
        var text = _w.Offer.timerText!.Text;
        // Longer than the whole countdown, so the offer would have closed if time still ran during
        // the ad.
        _w.World.StepSeconds(6);
        Assert.True(_w.OfferShown);
        Assert.Equal(text, _w.Offer.timerText.Text);
        Assert.Equal(0, _continuations);

        _w.Ads.FinishRewarded();

        var skin = _w.Offer.selectedSkinData!;
        Assert.Equal("aliceJean", skin.SkinId);
        Assert.True(skin.IsSkinPurchased);
        Assert.Equal("aliceJean", SkinWorld.AliceSkins.selectedSkinId);
        Assert.Equal(["aliceJean"], _w.Worn);
        Assert.Contains(_w.World.Events, e => e.Name == "skin_purchase" && e.Parameters["skin"] == "SKIN_ALICE_04");
        Assert.False(_w.OfferShown);
        Assert.Equal(1, _continuations);
        Assert.True(_w.LevelStarted);
        // Still the single rewarded request: taking the skin must not add the interstitial that
        // leaving does.
        Assert.Equal(["rewarded:skin_rw"], _w.Ads.Requests);
        // Read back from disk, so this proves the purchase and selection were saved, not only
        // changed in memory. The selection's key ends in the episode id, here 1.
        var saved = _w.World.SavedOnDisk();
        Assert.Equal(1, saved.Ints["isSkinPurchasedKeyaliceJean"]);
        Assert.Equal("aliceJean", saved.Strings["currentSkinIndexKeyalice1"]);
    }

    [Theory]
    [InlineData("skipped")]
    [InlineData("failed")]
    public void An_ad_skipped_or_failed_gives_the_choice_back_and_the_countdown_goes_on_where_it_stopped(string outcome)
    {
        OpenOffer();
        _w.World.StepSeconds(2.2);
        _w.Tap(_w.Offer.GetButton!);
        var stopped = _w.Offer.currentTime;
        _w.World.StepSeconds(3);

        _w.Ads!.AnswerRewarded(outcome);

        Assert.True(_w.OfferShown);
        Assert.True(_w.Offer.GetButton!.Interactable && _w.Offer.ExitButton!.Interactable);
        // Exact equality holds because the three seconds of waiting added nothing to currentTime
        // and no frame is stepped after the answer.
        Assert.Equal(stopped, _w.Offer.currentTime);
        Assert.Equal(0, _continuations);
        Assert.DoesNotContain(_w.World.Events, e => e.Name == "skin_purchase");

        // The rest of the countdown runs out: the level starts once, the skin stays unowned.
        _w.World.StepUntil(() => !_w.OfferShown, 5 - stopped + 0.2);
        Assert.Equal(1, _continuations);
        Assert.False(_w.Offer.currentSkinData!.IsSkinPurchased);
        Assert.Equal(["rewarded:skin_rw", "interstitial:skip_skin_inter"], _w.Ads.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_offer_with_nothing_to_offer_closes_at_once_and_runs_its_continuation_once(bool noCharacterRecord)
    {
        _w.Load();
        var episode = LevelManager.Instance!.currentEpisode!;
        if (noCharacterRecord)
        {
            episode.MainCharacterData = null;
        }
        else
        {
            episode.MainCharacterData!.SkinDataStore = new NothingToOfferStore();
        }

        // As the level's start-up chain opens it.
        _w.Screens.ActivateSkinCanvas(() => _continuations++);
        _w.World.StepSeconds(6);

        Assert.False(_w.OfferShown);
        Assert.Equal(1, _continuations);
        // The callback is cleared once it has run, so a later close has nothing left to run.
        Assert.Null(_w.Screens.OnTurnedOffSkinCanvas);
        Assert.Empty(_w.Ads!.Requests);
    }

    /// <summary>Every skin was bought since the start-up chain decided to offer one.</summary>
    private sealed class NothingToOfferStore : SkinDataStore
    {
        /// <summary>
        /// Null is the store's answer for nothing to offer; the selected skin is still found by the
        /// base class.
        /// </summary>
        public override SkinData? GetCurrentSkinData() => null;
    }
}
