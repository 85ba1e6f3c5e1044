using System.Text.Json.Nodes;
using Gloamery.Engine;
using Gloamery.Platform.Review;

namespace Gloamery.Platform.Desktop.Review;

/// <summary>
/// The store's in-app review flow on the desktop: a request answers, on a later frame, with a token
/// (or the request error when "storeReview.requestFails" is set); launching with that token opens the
/// in-window <see cref="StoreReviewDialog"/> and completes when the player leaves it. Every step and
/// what the player gave is journaled in "journals/store-review.jsonl"; the game hears nothing of it.
/// </summary>
public sealed class DesktopStoreReview : IStoreReview
{
    public const string DialogObjectName = "StoreReview";

    private readonly StandInContext context;
    private readonly string appName;
    private int tokens;

    public DesktopStoreReview(StandInContext context, string appName)
    {
        this.context = context ?? throw new ArgumentNullException(nameof(context));
        this.appName = appName;
        Journal = context.Journal("store-review.jsonl");
    }

    public JsonLinesJournal Journal { get; }

    /// <summary>The review sheet while it is up, else none.</summary>
    public StoreReviewDialog? Dialog { get; private set; }

    public Task<StoreReviewResult> RequestReviewFlowAsync()
    {
        var answer = new TaskCompletionSource<StoreReviewResult>();
        var fails = context.Settings.GetBool("storeReview.requestFails");
        Journal.Append("requestReviewFlow", new JsonObject { ["fails"] = fails });
        context.Answers.Answer("requestReviewFlow", () => answer.SetResult(fails
            ? new StoreReviewResult(null, StoreReviewError.ErrorRequestingFlow)
            : new StoreReviewResult(new ReviewToken(++tokens), StoreReviewError.NoError)));
        return answer.Task;
    }

    public Task<StoreReviewError> LaunchReviewFlowAsync(object token)
    {
        var answer = new TaskCompletionSource<StoreReviewError>();
        if (token is not ReviewToken { Used: false } review || Dialog is not null)
        {
            Journal.Append("launchReviewFlow", new JsonObject { ["error"] = nameof(StoreReviewError.InvalidRequest) });
            context.Answers.Answer("launchReviewFlow", () => answer.SetResult(StoreReviewError.InvalidRequest));
            return answer.Task;
        }

        review.Used = true;
        Journal.Append("launchReviewFlow", new JsonObject { ["token"] = review.Id });
        context.Answers.Answer("launchReviewFlow", () =>
        {
            var host = context.Runtime.CreateNode(DialogObjectName, context.Runtime.PersistentScene);
            EngineLog.Info("Store review: the review sheet is shown; it waits for the player.");
            Journal.Append("shown", new JsonObject { ["token"] = review.Id });
            Dialog = StoreReviewDialog.Open(host, appName, stars =>
            {
                Dialog = null;
                SceneNode.Destroy(host);
                Journal.Append(stars > 0 ? "rated" : "dismissed", new JsonObject { ["token"] = review.Id, ["stars"] = stars });
                answer.SetResult(StoreReviewError.NoError);
            });
        });
        return answer.Task;
    }

    /// <summary>A flow the store handed out; launched at most once.</summary>
    private sealed class ReviewToken(int id)
    {
        public int Id { get; } = id;

        public bool Used { get; set; }
    }
}
