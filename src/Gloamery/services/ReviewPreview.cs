using Gloamery.Engine;

namespace Tarnwey;

/// <summary>
/// Opens the gameplay scene and, once the start screen shows, lets the review prompt go out as a
/// won level does (window checks: <c>--scene ScreenReview</c>); the store's review sheet then shows
/// over the start screen. It writes to saved settings, so point the program at a scratch data folder.
/// </summary>
public sealed class ReviewPreview : Component
{
    private bool allowed;

    /// <summary>On creation, before the first frame: every frame from then on counts as a sixtieth of a second, so the picture at a given frame is the same however busy the machine.</summary>
    protected override void OnWake() => Node.Runtime.EvenFrameSeconds = EngineRuntime.StandardFrameSeconds;

    /// <summary>Before the first frame: the prompt counts as never sent; the gameplay scene loads.</summary>
    protected override void OnStart()
    {
        DataManager.IsRateMeSend = false;
        Node.MarkPersistent();
        Scenes.Load("GameScene");
    }

    /// <summary>Each frame until done: once the start screen and the review manager are there, the prompt is allowed.</summary>
    protected override void OnUpdate()
    {
        if (allowed || UIManager.Instance is null || RatingManager.Instance is not { } rating)
        {
            return;
        }

        allowed = true;
        rating.isRatingAvailable = true;
    }
}
