/*
 * Plays the skin market the way a player does: OpenMarket sets the balance, loads the scene and
 * taps the market button, and the tests then tap cards and read their faces, the balance, the
 * events and the saved settings. SkinWorld supplies the game with a test ad manager, whose answer
 * to an ad request is given by the test. Anything that must hold at opening, such as a saved skin,
 * has to be written before OpenMarket. The prices the tests rely on are 300 coins for
 * aliceCheerleader, 500 for aliceLeather and 200 for aliceNerd; aliceJean is unlocked by an ad.
 */
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Xunit;

namespace Gloamery.Tests.Skins;

/// <summary>The skin market over the start screen, opened from its button and played through taps and the test ad manager.</summary>
public sealed class SkinMarketTests : IDisposable
{
    private readonly SkinWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looks the card up in the market's current list at each call, as reopening builds new cards.
    /// Single also fails the test if an id is missing or listed twice.
    /// </summary>
    private UIMarketSkin Card(string id) => _w.Market.marketSkinList.Single(c => c.skinData!.SkinId == id);

    private static bool Marked(UIMarketSkin card) => card.SelectedIndicatorObj!.ActiveSelf;

    private static bool Clickable(UIMarketSkin card) => card.SelectButton!.Interactable;

    /// <summary>
    /// The balance is set before the scene loads, so the counter and the cards start from it. The
    /// Step after the tap gives the market a frame to open.
    /// </summary>
    private void OpenMarket(int coins)
    {
        DataManager.Currency = coins;
        _w.Load();
        _w.Tap(_w.Screens.UIGeneralButtons!.skinMarketButtonInGame!);
        _w.World.Step();
        Assert.True(_w.MarketShown);
    }

    [Fact]
    public void The_market_lists_every_skin_with_the_worn_one_marked_and_each_button_face_for_what_the_player_can_do()
    {
        // 350 lies between two prices: enough for the cards at 200 and 300, too little for the one
        // at 500.
        OpenMarket(350);

        Assert.Equal(["aliceDefault", "aliceCheerleader", "aliceLeather", "aliceJean", "aliceNerd"], _w.Market.marketSkinList.Select(c => c.skinData!.SkinId));
        Assert.Same(Card("aliceDefault").skinData!.SkinSprite, _w.Market.PreviewImage!.Sprite);
        Assert.Equal([true, false, false, false, false], _w.Market.marketSkinList.Select(Marked));

        // owned and worn: no face, not clickable; coins: the coin face, clickable as far as 350 coins go; ad: the ad face
        Assert.Equal([false, true, true, false, true], _w.Market.marketSkinList.Select(c => c.MoneyButtonObj!.ActiveSelf));
        Assert.Equal([false, false, false, true, false], _w.Market.marketSkinList.Select(c => c.RwButtonObj!.ActiveSelf));
        Assert.Equal([false, true, false, true, true], _w.Market.marketSkinList.Select(Clickable));
        Assert.Equal("WORN", Card("aliceDefault").wearText!.Text);
        Assert.True(Card("aliceDefault").wearText!.Node.ActiveInHierarchy, "the worn card says so");
        Assert.Equal(UIMarketSkin.ShortPriceColor, Card("aliceLeather").priceText!.Color);
        Assert.Equal("500", Card("aliceLeather").priceText!.Text);

        // Modal: game time and the game's touch input stop until the back button.
        Assert.True(GamePause.IsHeld(UISkinMarketCanvas.PauseName));
        Assert.False(BraskTools.TouchManager.Instance!.isActive);
        // The game clock must read the same after two stepped seconds, which shows that time
        // really stands still and not just that a pause is recorded.
        var time = _w.World.Runtime.Clock.Time;
        _w.World.StepSeconds(2);
        Assert.Equal(time, _w.World.Runtime.Clock.Time);

        _w.Tap(_w.Market.BackButton!);
        Assert.False(_w.MarketShown);
        Assert.Equal(1, _w.World.Runtime.Clock.TimeScale);
        Assert.True(BraskTools.TouchManager.Instance.isActive);

        // Opened again: built afresh, one card per skin.
        _w.Tap(_w.Screens.UIGeneralButtons!.skinMarketButtonInGame!);
        _w.World.Step();
        // Inactive cards are counted too, so cards left hidden from the first opening would raise
        // the number above 5.
        Assert.Equal(5, _w.Market.LayOutTransform!.Node.GetComponentsInChildren<UIMarketSkin>(includeInactive: true).Count);
    }

    [Fact]
    public void Buying_pays_the_price_counts_down_the_counter_at_once_and_the_skin_is_worn_when_the_level_starts()
    {
        OpenMarket(300);

        // 300 coins minus the price of 200 leaves 100. No Step follows before the checks, so the
        // counter, both cards and the preview must have changed within the tap itself.
        _w.Tap(Card("aliceNerd").SelectButton!);

        Assert.Equal(100, DataManager.Currency);
        Assert.Equal("100", _w.Screens.CurrencyUI!.currencyText!.Text);
        Assert.True(Marked(Card("aliceNerd")) && !Marked(Card("aliceDefault")));
        Assert.False(Card("aliceNerd").MoneyButtonObj!.ActiveSelf);
        Assert.Equal(UIMarketSkin.PriceColor, Card("aliceNerd").priceText!.Color);
        Assert.True(Clickable(Card("aliceDefault")), "the skin worn before can be put back on");
        Assert.False(Clickable(Card("aliceNerd")));
        Assert.Equal(("WEAR", "WORN"), (Card("aliceDefault").wearText!.Text, Card("aliceNerd").wearText!.Text));
        Assert.Same(Card("aliceNerd").skinData!.SkinSprite, _w.Market.PreviewImage!.Sprite);

        // 100 coins left: the 300-coin card turns unclickable with a red price.
        Assert.False(Clickable(Card("aliceCheerleader")));
        Assert.Equal(UIMarketSkin.ShortPriceColor, Card("aliceCheerleader").priceText!.Color);
        // The event names the skin by its own reporting id, SKIN_ALICE_05, and not by the id used
        // in the saved settings.
        Assert.Contains(_w.World.Events, e => e.Name == "skin_purchase" && e.Parameters["skin"] == "SKIN_ALICE_05");
        // Read back from disk while the market is still open: the balance, the ownership and the
        // choice are saved by the purchase, not by closing the market.
        var saved = _w.World.SavedOnDisk();
        Assert.Equal(100, saved.Ints["Currency"]);
        Assert.Equal(1, saved.Ints["isSkinPurchasedKeyaliceNerd"]);
        Assert.Equal("aliceNerd", saved.Strings["currentSkinIndexKeyalice1"]);

        // Back on the start screen, the level starts with Alice in her new clothes.
        _w.Tap(_w.Market.BackButton!);
        // Records the skin offer as already shown before play is tapped, so the level starts from
        // that state.
        SavedSettings.SetInt(LevelControllerBase.SkinOfferShownKey, 1);
        _w.TapPlay();
        Assert.Equal(["aliceNerd"], _w.Worn);
    }

    [Fact]
    public void On_a_first_start_a_skin_bought_before_the_first_level_is_still_worn_when_it_starts()
    {
        // A new player: no earlier start has run the older-save conversion, and there is no older save.
        SavedSettings.DeleteKey(PlayerSkinControl.SynchCompletedKey);
        OpenMarket(300);
        _w.Tap(Card("aliceNerd").SelectButton!);
        _w.Tap(_w.Market.BackButton!);

        SavedSettings.SetInt(LevelControllerBase.SkinOfferShownKey, 1);
        _w.TapPlay();

        Assert.Equal(["aliceNerd"], _w.Worn);
        Assert.Equal("aliceNerd", _w.World.SavedOnDisk().Strings["currentSkinIndexKeyalice1"]);
    }

    /// <summary>
    /// The card costs 300 coins. In the last row the first press leaves 700, enough to pay again,
    /// so only the ownership check keeps the second press from taking another 300.
    /// </summary>
    [Theory]
    [InlineData(300, 1, 0, true)]    // exact balance
    [InlineData(299, 1, 299, false)] // one short: the card takes no press
    [InlineData(1000, 2, 700, true)] // a double press pays once
    public void The_balance_never_goes_below_zero_and_a_skin_is_paid_for_once(int coins, int presses, int left, bool owned)
    {
        OpenMarket(coins);
        var card = Card("aliceCheerleader");
        Assert.Equal(coins >= 300, Clickable(card));

        for (var i = 0; i < presses; i++)
        {
            _w.Tap(card.SelectButton!);
        }

        Assert.Equal(left, DataManager.Currency);
        Assert.Equal(owned, card.skinData!.IsSkinPurchased);
        // The event is counted as well, so a second purchase that cost nothing would still be
        // noticed.
        Assert.Equal(owned ? 1 : 0, _w.World.Events.Count(e => e.Name == "skin_purchase"));
    }

    [Fact]
    public void A_press_checks_the_coins_again_so_coins_spent_unseen_by_the_card_buy_nothing()
    {
        OpenMarket(300);
        var card = Card("aliceCheerleader");
        Assert.True(Clickable(card));

        // Coins gone without a change notification (written straight to the saved settings).
        SavedSettings.SetInt("Currency", 100);
        _w.Tap(card.SelectButton!);

        Assert.Equal(100, DataManager.Currency);
        Assert.False(card.skinData!.IsSkinPurchased);
        Assert.False(Clickable(card));
        Assert.Equal(UIMarketSkin.ShortPriceColor, card.priceText!.Color);
    }

    [Theory]
    [InlineData("finished", true)]
    [InlineData("skipped", false)]
    [InlineData("failed", false)]
    public void An_ad_skin_is_unlocked_by_a_finished_rewarded_ad_and_otherwise_its_button_comes_back(string outcome, bool won)
    {
        // With no coins at all, the skin can only come from the ad.
        OpenMarket(0);
        var card = Card("aliceJean");

        _w.Tap(card.SelectButton!);
        Assert.Equal(["rewarded:skin_rw"], _w.Ads!.Requests);
        // The button is off while the answer is pending, so a second tap cannot ask for another
        // ad.
        Assert.False(Clickable(card));

        _w.Ads.AnswerRewarded(outcome);

        Assert.Equal(won, card.skinData!.IsSkinPurchased);
        Assert.Equal(won, Marked(card));
        // Only a finished ad takes the ad face away. After a skipped or failed one the face and
        // the button are back, so the player can try again.
        Assert.Equal(!won, card.RwButtonObj!.ActiveSelf);
        Assert.Equal(!won, Clickable(card));
        Assert.Equal(won ? "aliceJean" : "aliceDefault", SkinWorld.AliceSkins.selectedSkinId);
        Assert.Equal(won, _w.World.Events.Any(e => e.Name == "skin_purchase" && e.Parameters["skin"] == "SKIN_ALICE_04"));
        // Whatever the outcome, the market is still open and must keep its hold on game time.
        Assert.True(GamePause.IsHeld(UISkinMarketCanvas.PauseName));
    }

    [Fact]
    public void A_stale_selection_shows_the_default_skin_as_worn_with_one_warning_and_keeps_the_saved_choice()
    {
        // An id that no skin has any more, written before the market opens and reads the
        // selection.
        SavedSettings.SetString("currentSkinIndexKeyalice1", "retired");
        OpenMarket(0);

        Assert.Same(Card("aliceDefault").skinData!.SkinSprite, _w.Market.PreviewImage!.Sprite);
        Assert.True(Marked(Card("aliceDefault")));
        // The preview and the mark both fall back to the default skin, yet the log gets one
        // warning in all.
        Assert.Single(_w.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"retired\"", StringComparison.Ordinal));
        // The fallback is for display only: opening the market does not overwrite the saved id.
        Assert.Equal("retired", SkinWorld.AliceSkins.selectedSkinId);
    }

    [Fact]
    public void A_worn_skin_that_was_never_bought_counts_as_owned_when_the_market_opens()
    {
        // An older save converted to the denim skin, which the player never unlocked here.
        SavedSettings.SetString("currentSkinIndexKeyalice1", "aliceJean");
        OpenMarket(0);

        var card = Card("aliceJean");
        Assert.True(card.skinData!.IsSkinPurchased);
        Assert.True(Marked(card));
        // Owned, so there is no ad to watch, and worn, so there is nothing to press; the default
        // skin can be put back on for free.
        Assert.False(card.RwButtonObj!.ActiveSelf);
        Assert.False(Clickable(card));
        Assert.True(Clickable(Card("aliceDefault")));
    }
}
