using Gloamery.Engine;
using Gloamery.Platform.Desktop.Review;
using Gloamery.TestKit;
using Maltrove.Firebase;
using Tarnwey;
using Xunit;

namespace Gloamery.Tests.Services;

/// <summary>
/// The review prompt once the level flow allowed it: the store's review sheet shows at most once per
/// installation, never in review mode, and the player rates through it with taps.
/// </summary>
public sealed class ReviewPromptTests
{
    [Fact]
    public void The_sheet_shows_once_holds_the_game_while_up_and_the_players_rating_is_journaled()
    {
        using var w = World(reviewMode: false);
        Allow(w);
        w.StepUntil(() => Review(w).Dialog is not null, 2);
        Assert.True(DataManager.IsRateMeSend);
        Assert.Equal(0.0, w.Runtime.Clock.TimeScale);

        var dialog = Review(w).Dialog!;
        Assert.False(dialog.SubmitButton.Interactable);
        w.Tap(dialog.Stars[3]);
        w.Tap(dialog.SubmitButton);
        w.Step(2);

        Assert.Null(Review(w).Dialog);
        Assert.Equal(1.0, w.Runtime.Clock.TimeScale);
        var rated = w.Journal("store-review.jsonl").Single(l => l.GetProperty("kind").GetString() == "rated");
        Assert.Equal(4, rated.GetProperty("stars").GetInt32());
        Assert.Equal(1, w.SavedOnDisk().Ints["IsRateMeSend"]);

        // A later win allows it again: nothing more is asked of the store.
        Allow(w);
        w.StepSeconds(1);
        Assert.Null(Review(w).Dialog);
        Assert.Single(w.Journal("store-review.jsonl"), l => l.GetProperty("kind").GetString() == "requestReviewFlow");
    }

    /// <summary>review mode, sent on an earlier start: whether the sheet shows; the flag is set either way.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void In_review_mode_or_once_sent_nothing_is_asked(bool reviewMode, bool sentBefore)
    {
        using var w = World(reviewMode);
        DataManager.IsRateMeSend = sentBefore;
        Allow(w);
        w.StepSeconds(1);
        Allow(w);
        w.StepSeconds(1);

        Assert.Null(Review(w).Dialog);
        Assert.Empty(w.Journal("store-review.jsonl"));
        Assert.True(DataManager.IsRateMeSend);
    }

    [Fact]
    public void A_request_the_store_refuses_is_logged_by_its_error_name_and_not_retried()
    {
        using var w = World(reviewMode: false, [new("storeReview.requestFails", "true")]);
        Allow(w);
        w.StepSeconds(1);
        Assert.Contains("ErrorRequestingFlow", w.Errors);
        Assert.Null(Review(w).Dialog);
        Assert.True(DataManager.IsRateMeSend);
    }

    private static DesktopStoreReview Review(GameTestWorld w) => w.StandIns.Facilities!.StoreReview;

    /// <summary>What the level flow does when a level that is not its episode's first is won.</summary>
    private static void Allow(GameTestWorld w) => RatingManager.Instance!.isRatingAvailable = true;

    private static GameTestWorld World(bool reviewMode, IEnumerable<KeyValuePair<string, string>>? standIns = null)
    {
        var w = new GameTestWorld(standInSettings: standIns);
        var body = reviewMode ? $"{{\"REVIEW_MODE_ANDROID\": \"{AppEnvironment.Version}\"}}" : "{\"BANNERS_ACTIVE\": \"false\"}";
        File.WriteAllText(Path.Combine(AppEnvironment.ConfigPath, "remote-config.json"), body);
        w.StepUntil(() => Core.IsInitialized, 10);
        _ = RemoteDataManager.Fetch();
        w.StepUntil(() => Core.GetService<IFirebaseRemoteConfigService>()!.IsRemoteConfigLoaded, 10);
        Assert.Equal(reviewMode, RemoteData.REVIEW_MODE);
        w.Runtime.CreateNode("RatingManager", w.Runtime.ActiveScene).AddComponent<RatingManager>();
        w.Step();
        return w;
    }
}
