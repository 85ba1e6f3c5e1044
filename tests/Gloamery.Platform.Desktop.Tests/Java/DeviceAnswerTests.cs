using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop.Tests;

public sealed class DeviceAnswerTests
{
    [Fact]
    public void Each_advertising_identifier_answer_goes_to_the_listener_of_the_request_that_asked()
    {
        using var s = new StandInScratch();
        var first = new RecordingListener(DesktopAdvertisingIdentifier.ListenerInterface);
        var second = new RecordingListener(DesktopAdvertisingIdentifier.ListenerInterface);
        var ids = s.Instance(DesktopAdvertisingIdentifier.JavaClassName);

        // The listener is replaced while the first request is still waiting. Each request must
        // therefore keep the listener it was made with; if it were looked up when answering,
        // second would get both answers and first none.
        ids.Call("setEngineProxyListener", first);
        ids.Call("determineAdvertisingInfo");
        ids.Call("setEngineProxyListener", second);
        ids.Call("determineAdvertisingInfo");
        s.Host.Step(5);

        // The text follows the callback's arguments: an empty identifier, the error message, and
        // the limit-tracking flag, which is True unless a setting turns it off.
        var expected = $"status:|{DesktopAdvertisingIdentifier.NotSupportedMessage}|True";
        Assert.Equal([expected], first.Calls);
        Assert.Equal([expected], second.Calls);
    }

    [Fact]
    public void The_limit_tracking_switch_and_a_silent_library_are_settings()
    {
        using var s = new StandInScratch(new Dictionary<string, string> { ["advertisingIdentifier.limitTracking"] = "false", ["advertisingIdentifier.neverAnswers"] = "true" });
        var listener = new RecordingListener(DesktopAdvertisingIdentifier.ListenerInterface);
        var ids = s.Instance(DesktopAdvertisingIdentifier.JavaClassName);
        ids.Call("setEngineProxyListener", listener);

        ids.Call("determineAdvertisingInfo");
        s.Host.Step(10);
        Assert.Empty(listener.Calls);

        // The switch can be changed while the library runs, but it does not revive the request
        // that went unanswered: one answer arrives, although Requests counts both.
        s.Libraries.AdvertisingIdentifier.NeverAnswers = false;
        ids.Call("determineAdvertisingInfo");
        s.Host.Step(5);
        Assert.Equal([$"status:|{DesktopAdvertisingIdentifier.NotSupportedMessage}|False"], listener.Calls);
        Assert.Equal(2, s.Libraries.AdvertisingIdentifier.Requests);
    }

    [Theory]
    [InlineData("de-DE", "de", "DE")]
    [InlineData("pt-BR", "pt", "BR")]
    [InlineData("en", "en", "")]
    [InlineData("", "", "")]
    public void The_device_locale_is_the_process_culture_in_the_platform_form(string culture, string language, string country)
    {
        using var s = new StandInScratch();
        var previous = CultureInfo.CurrentCulture;
        // The culture belongs to the running thread and not to the scratch, so the finally block
        // puts it back; a failed assertion could otherwise leave it changed for later tests.
        CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        try
        {
            using var locale = new JavaClass(DesktopLocale.JavaClassName).CallStatic<JavaObject>("getDefault")!;
            Assert.Equal(language, locale.Call<string>("getLanguage"));
            Assert.Equal(country, locale.Call<string>("getCountry"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Web_view_ads_whose_files_are_not_on_the_device_answer_failed_to_show_for_the_id_that_asked()
    {
        using var s = new StandInScratch();
        var banners = s.Host.Runtime.CreateNode(DesktopWebViewAds.BannerReceiver, s.Host.Runtime.PersistentScene).AddComponent<MessageReceiver>();
        var interstitials = s.Host.Runtime.CreateNode(DesktopWebViewAds.InterstitialReceiver, s.Host.Runtime.PersistentScene).AddComponent<MessageReceiver>();
        var rewarded = new RecordingListener(DesktopWebViewAds.RewardedListenerInterface);

        new JavaClass(DesktopWebViewAds.BannerClass).CallStatic("ShowBanner", "b1", "/h", "{}");
        // The banner is hidden before its failure is answered, yet b1 still gets its one answer.
        new JavaClass(DesktopWebViewAds.BannerClass).CallStatic("HideBanner");
        new JavaClass(DesktopWebViewAds.InterstitialClass).CallStatic("ShowInterstitial", "i1", "/h", "{}");
        new JavaClass(DesktopWebViewAds.RewardedClass).CallStatic("ShowRewarded", "r1", "/h", "{}", rewarded);
        s.Host.Step(6);

        // Each kind has its own message and carries the id from its own request, so a caller can
        // match the failure to the ad it asked for.
        Assert.Equal(["OnBannerFailedToShow:b1"], banners.Received);
        Assert.Equal(["OnAdFailedToShow:i1"], interstitials.Received);
        Assert.Equal(["shown:r1:false"], rewarded.Calls);
        Assert.Contains(s.Warnings, w => w.Contains("the host page '/h' is not on the device", StringComparison.Ordinal));
    }

    [Fact]
    public void The_privacy_pop_up_is_an_in_window_modal_that_stops_game_time_until_the_player_accepts()
    {
        using var s = new StandInScratch();
        s.Host.Runtime.GetModule<UiEvents>();
        var receiver = s.Host.Runtime.CreateNode(PrivacyPopupPanel.ReceiverName, s.Host.Runtime.PersistentScene).AddComponent<MessageReceiver>();
        var popup = new JavaClass(DesktopPrivacyPopup.JavaClassName);

        popup.CallStatic("ConfigureTosAndPrivacyPolicyPopup", true);
        popup.CallStatic("ShowTosAndPrivacyPolicyPopup", "Important Notice", "Body", "Terms", "Privacy", "Accept & Continue", "https://t.example", "https://p.example", "You need to accept.");
        s.Host.Step(5);

        var panel = s.Libraries.PrivacyPopup.Panel;
        var view = panel.View!;
        Assert.True(panel.IsShown);
        Assert.Equal("Important Notice", view.Title.Text);
        Assert.Equal("Accept & Continue", view.AcknowledgeButton.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal("https://p.example", panel.Content!.PrivacyPolicyUrl);
        // A time scale of 0 stops game time only: the host goes on stepping and the pop-up still
        // takes taps.
        Assert.Equal(0f, GameClock.TimeScale);

        // A tap beside the card does not close it; it shows the cancel message.
        s.Host.Tap(20, 20);
        Assert.True(panel.IsShowingCancelMessage);
        Assert.True(view.CancelMessage.Node.ActiveInHierarchy);
        // Thirty frames without a message show that the pop-up waits for the player and that the
        // tap beside the card did not count as an answer.
        s.Host.Step(30);
        Assert.Empty(receiver.Received);

        // Accepting sends the message, destroys the view and restores the time scale. The view
        // variable was taken while the pop-up was open, so its root can still be asked whether it
        // was destroyed.
        s.Host.TapOn(view.AcknowledgeButton);
        s.Host.Step();
        Assert.Equal(["NativePopupClosed:accepted"], receiver.Received);
        Assert.False(panel.IsShown);
        Assert.True(view.Root.IsDestroyed);
        Assert.Equal(1f, GameClock.TimeScale);
    }

    /// <summary>
    /// A culture without a region, such as plain en or the invariant one, has no country, so the
    /// answer is an empty string and not an exception.
    /// </summary>
    [Theory]
    [InlineData("en-US", "USA")]
    [InlineData("de-DE", "DEU")]
    [InlineData("pt-BR", "BRA")]
    [InlineData("en", "")]
    [InlineData("", "")]
    public void The_native_utility_answers_the_three_letter_country_of_the_culture(string culture, string expected) =>
        Assert.Equal(expected, DesktopNativeUtils.CountryOf(culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture)));

    [Fact]
    public void The_native_utility_is_reached_through_its_instance_class_and_honours_the_setting()
    {
        // The setting is given in lower case and comes back in upper case, and it takes the place
        // of the country worked out from the culture.
        using var s = new StandInScratch(new Dictionary<string, string> { ["nativeUtils.country"] = "fra" });
        var utils = new JavaClass(DesktopNativeUtils.JavaClassName).CallStatic<JavaObject>("instance")!;
        Assert.Equal("FRA", utils.CallStatic<string>("getISOCountry"));
        // The system property query also returns at once, and for this property the answer is an
        // empty string, not null.
        Assert.Equal(string.Empty, utils.CallStatic<string>("GetAndroidSystemProperty", "ro.product.model"));
    }
}
