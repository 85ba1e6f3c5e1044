/*
 * Checks how the privacy pop-up view and the advertising identifier view turn the states they are
 * shown into an answer. The pop-up tests run on a PrivacyFixture, whose scripted pop-up records
 * what it was asked to show and stays open until the test calls Close. That sends the closing
 * message to the receiver, and Await then steps frames until the view's task is done.
 */
using Maltrove.Native;
using Maltrove.Privacy;
using Xunit;

namespace Maltrove.Tests.Consent;

public sealed class ConsentViewTests
{
    /// <summary>
    /// A bare JSON member without outer braces, so a test can append further nodes after a comma
    /// before the fixture wraps the whole in an object.
    /// </summary>
    private const string Addresses = "\"core_applicationMetadata\": {\"privacyPolicyUrl\": \"https://p.example\", \"termsOfServiceUrl\": \"https://t.example\"}";

    private static readonly ConsentState[] Shown =
        [new(ConsentType.Analytics, ConsentStatus.Unknown), new(ConsentType.PrivacyPolicy, ConsentStatus.Denied)];

    [Theory]
    [InlineData("", true)]
    [InlineData(",\"core.default_pp_screen\": {\"useLocalizationModule\": false, \"pauseEngineWhenDisplayingPopup\": false, \"popupTitleText\": \"Hinweis\"}", false)]
    public void The_pop_up_shows_the_node_texts_and_the_addresses_and_grants_every_state_it_was_shown(string screenNode, bool expectsLocalizationError)
    {
        using var f = new PrivacyFixture(string.Empty, Addresses + screenNode);
        f.StartAnswered();

        // The second round uses a new view, which shows that closing the first leaves nothing
        // behind to block it. The error count is cumulative: without a screen node it is 1 after
        // the first pop-up and 2 after the second.
        for (var popUp = 1; popUp <= 2; popUp++)
        {
            var answer = new PrivacyPolicyView().Show(Shown);
            // The task must stay open until the closing message, otherwise consent would be
            // granted before the user answered.
            Assert.False(answer.IsCompleted);
            ScriptedPrivacyPopup.Close();

            Assert.Equal([new ConsentState(ConsentType.Analytics, ConsentStatus.Granted), new ConsentState(ConsentType.PrivacyPolicy, ConsentStatus.Granted)], f.Await(answer).ConsentsStates);
            Assert.Equal(expectsLocalizationError ? popUp : 0, f.Core.Errors.Count(e => e == "There is no Localization module in the project. Check your Privacy Policy View Config Node."));
        }

        Assert.Equal(
            [expectsLocalizationError ? "Important Notice" : "Hinweis", "I confirm I have read and accept the Privacy Policy and Terms of Service.", "Terms of Service", "Privacy Policy",
                "Accept & Continue", "https://t.example", "https://p.example", "You need to accept the privacy policy first."],
            f.Popup.Shown[0]);
        Assert.Equal([expectsLocalizationError, expectsLocalizationError], f.Popup.Configured);
        // The receiver is looked up only after one more frame; by then it must be gone.
        f.Core.Engine.Host.Step();
        Assert.Null(NativeProxyUtility.GetNativeProxy<PrivacyPolicyViewController>(PrivacyPolicyView.ReceiverName));
    }

    [Fact]
    public void Two_views_waiting_together_both_complete_on_the_first_closing_message()
    {
        using var f = new PrivacyFixture(string.Empty, Addresses);
        f.StartAnswered();
        var first = new PrivacyPolicyView();
        var firstAnswer = first.Show(Shown);
        var secondAnswer = new PrivacyPolicyView().Show(Shown[..1]);

        // A view that is still waiting refuses a second Show with an error. Reading Result without
        // stepping frames relies on that refusal being already completed.
        var again = first.Show(Shown);
        Assert.Equal("Can't show multiple consent screens at once", again.Result.Error);

        // One message completes both views, and each answers only its own states: two for the
        // first, one for the second.
        ScriptedPrivacyPopup.Close();
        Assert.Equal(2, f.Await(firstAnswer).ConsentsStates!.Count);
        Assert.Single(f.Await(secondAnswer).ConsentsStates!);
    }

    /// <summary>
    /// Denied comes back as Denied, unlike the pop-up view, which grants what it was shown. No
    /// fixture is needed because the answer is there without a frame or a device call.
    /// </summary>
    [Fact]
    public void The_advertising_identifier_view_answers_what_it_was_given_at_once()
    {
        var states = new[] { new ConsentState(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied) };
        var answer = new AdvertisingIdentifierConsentView().Show(states);

        Assert.True(answer.IsCompletedSuccessfully);
        Assert.Equal(states, answer.Result.ConsentsStates);
        Assert.Null(answer.Result.Error);
    }
}
