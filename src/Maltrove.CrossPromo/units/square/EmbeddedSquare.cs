using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Video;
using Maltrove.Utility;

namespace Maltrove.CrossPromo;

/// <summary>
/// The house ad the game draws itself: a promotional video played by the engine's video player into a
/// texture of the game's cross-promotion widget. Once shown, one square keeps playing: at the end of a
/// video (or after a click, as configured) it takes the placement's next creative into itself, until
/// none is ready or it is hidden. A creative counts as shown (<see cref="Shown"/>, its impression)
/// only once its first picture is in the texture; one that cannot be decoded is reported to the
/// service, which stops offering it. Main thread, except <see cref="Show(TextureRef, SceneNode, Action{EmbeddedSquare})"/>
/// (any thread) and event subscription. <see cref="AdEventSource.Shown"/> is raised each time a
/// creative's first picture is in the texture; <see cref="AdEventSource.ShowFailed"/> when a show is
/// refused (a destroyed square) or a creative's video cannot be played.
/// </summary>
public sealed class EmbeddedSquare : AdEventSource, IAd
{
    private readonly CrossPromoService service;

    internal EmbeddedSquare(CrossPromoService service, AdData creative, string placement)
    {
        this.service = service;
        assetUrl = creative.localContentAssetUrl;
        isVideo = true;
        currentlyDisplayedAdInfo = creative.ToDisplayedAdInfo(placement);
        playingAdInfo = currentlyDisplayedAdInfo;
    }

    // The creative in the player; it becomes the displayed one with its first picture, so a tap while
    // the next creative loads still follows the picture on screen.
    private DisplayedAdInfo playingAdInfo;

    /// <summary>Local path of the video file playing.</summary>
    public string assetUrl;

    public bool isVideo;

    /// <summary>The creative whose picture is on screen (what a click and an impression are for).</summary>
    public DisplayedAdInfo currentlyDisplayedAdInfo;
    public bool isDestroyed;

    /// <summary>The player on the host object, added at the first show.</summary>
    public VideoPlayback? videoPlayer;

    public SceneNode? hostSceneObject;
    public TextureRef? renderTexture;

    /// <summary>The owner's handler, called with the square when it goes away.</summary>
    public Action<EmbeddedSquare>? hideElementDisplayingAd;

    /// <summary>The running click chain, or none.</summary>
    public Task? currentClickTask;

    /// <summary>When true (as built) each creative's impression runs as it starts playing.</summary>
    public bool AutoExecuteImpression { get; set; } = true;

    /// <summary>When true (as built) the placement's next creative plays at the end of a video.</summary>
    public bool AutoDisplayNextCreation { get; set; } = true;

    /// <summary>Loop the video instead of hiding at its end when the next creative is not played.</summary>
    public bool LoopCreationInManualMode { get; set; } = true;

    /// <summary>Not for this kind: the square is shown into a texture of the game's interface.</summary>
    public void Show() => Exceptions.Throw(new NotSupportedException(
        "IAd.Show() is not supported for the embedded square. Show it through Show(targetTexture, host, hideElementDisplayingAdHandler)."));

    /// <summary>
    /// Starts playing into <paramref name="targetTexture"/> on <paramref name="host"/>;
    /// <paramref name="hideElementDisplayingAdHandler"/> hears when the square goes away. From another
    /// thread the player is set up at the next main-thread drain.
    /// </summary>
    public void Show(TextureRef? targetTexture, SceneNode? host, Action<EmbeddedSquare>? hideElementDisplayingAdHandler)
    {
        if (isDestroyed)
        {
            Exceptions.Throw(new InvalidOperationException(WebViewAd.DisposedMessage));
            RaiseShowFailed();
            return;
        }

        if (hideElementDisplayingAdHandler is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(hideElementDisplayingAdHandler)));
            return;
        }

        if (host is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(host)));
            return;
        }

        if (targetTexture is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(targetTexture)));
            return;
        }

        renderTexture = targetTexture;
        hideElementDisplayingAd = hideElementDisplayingAdHandler;
        hostSceneObject = host;
        if (ThreadUtility.IsMainThread)
        {
            ShowInternal();
        }
        else
        {
            ThreadUtility.ExecuteOnMainThread(ShowInternal);
        }
    }

    /// <summary>
    /// Runs the click chain for the creative playing (one chain at a time: a click while one runs is
    /// ignored), raises <see cref="Clicked"/> at once, then does what the "CrossPromo" node's square
    /// configuration says on click (the next creative when there is no node).
    /// </summary>
    public void Click()
    {
        try
        {
            if (isDestroyed)
            {
                Exceptions.Throw(new InvalidOperationException(WebViewAd.DisposedMessage));
                return;
            }

            if (currentClickTask is not null)
            {
                return;
            }

            var run = service.ExecuteClickAsync(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
            currentClickTask = run;
            _ = MainThreadFlow.Run(() => ForgetWhenDone(run));
            RaiseClicked();

            var behaviour = global::Core.Config?.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigKey)?.embeddedSquareConfiguration?.behaviourOnClick;
            switch (behaviour)
            {
                case EmbeddedSquareBehaviourOnClick.DoNothing:
                    return;
                case EmbeddedSquareBehaviourOnClick.Hide:
                    Hide();
                    return;
                case EmbeddedSquareBehaviourOnClick.ShowNextVideo or null:
                    Next();
                    return;
                default:
                    Exceptions.Throw(new ArgumentOutOfRangeException(nameof(EmbeddedSquareAdUnitConfiguration.behaviourOnClick), behaviour, "The embedded square's behaviour on click is not one of DoNothing, ShowNextVideo, Hide."));
                    return;
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
        }
    }

    /// <summary>Ends the square for good: the player goes, the owner's handler and <see cref="Hidden"/> hear it once.</summary>
    public void Hide()
    {
        if (isDestroyed)
        {
            Exceptions.Throw(new InvalidOperationException(WebViewAd.DisposedMessage));
            return;
        }

        isDestroyed = true;
        if (videoPlayer is { } player)
        {
            Unsubscribe(player);
            if (!player.IsDestroyed)
            {
                player.Stop();
                SceneNode.Destroy(player);
            }

            videoPlayer = null;
        }

        hideElementDisplayingAd?.Invoke(this);
        hostSceneObject = null;
        renderTexture = null;
        RaiseHidden();
        ForgetHiddenSubscribers();
        hideElementDisplayingAd = null;
    }

    public void Destroy() => Hide();

    /// <summary>Runs the playing creative's impression when the owner executes impressions itself.</summary>
    public void Impress()
    {
        if (!isDestroyed && !AutoExecuteImpression)
        {
            ExecuteImpression();
        }
    }

    /// <summary>Takes the placement's next ready creative into this square and plays it, or hides when there is none.</summary>
    public void Next()
    {
        if (isDestroyed)
        {
            Exceptions.Throw(new InvalidOperationException(WebViewAd.DisposedMessage));
            RaiseShowFailed();
            return;
        }

        if (service.IsInitialized && service.GetAd(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo.placementIdentifier) is EmbeddedSquare next)
        {
            assetUrl = next.assetUrl;
            isVideo = next.isVideo;
            playingAdInfo = next.currentlyDisplayedAdInfo;
            ShowInternal();
            return;
        }

        Hide();
    }

    private void ShowInternal()
    {
        if (isDestroyed)
        {
            return;
        }

        if (hostSceneObject is not { IsDestroyed: false, IsPendingDestroy: false } host || renderTexture is null)
        {
            Log.Error("[CP] The embedded square's host object is gone; it cannot play.");
            Hide();
            return;
        }

        var player = videoPlayer is { IsDestroyed: false } kept ? kept : host.AddComponent<VideoPlayback>();
        videoPlayer = player;
        Unsubscribe(player);
        player.TargetTexture = renderTexture;
        player.KeepTargetSize = true;
        player.IsLooping = !AutoDisplayNextCreation && LoopCreationInManualMode;
        player.EndReached += OnLoopPointReached;
        player.FirstFrameShown += OnFirstFrameShown;
        player.ErrorOccurred += OnVideoError;

        // Stop first: the same creative again starts from its beginning.
        player.Stop();
        player.Url = assetUrl;
        player.Play();
    }

    private void OnFirstFrameShown(VideoPlayback player)
    {
        if (isDestroyed)
        {
            return;
        }

        currentlyDisplayedAdInfo = playingAdInfo;
        RaiseShown();
        Log.Info("[CP] Show embedded square with promoted app id " + LogText.Outside(currentlyDisplayedAdInfo.promotedAppId) + ".");
        if (AutoExecuteImpression)
        {
            ExecuteImpression();
        }
    }

    private void OnLoopPointReached(VideoPlayback player)
    {
        player.EndReached -= OnLoopPointReached;
        if (isDestroyed)
        {
            return;
        }

        if (AutoDisplayNextCreation)
        {
            Next();
        }
        else if (!LoopCreationInManualMode)
        {
            Hide();
        }
        else
        {
            // Looping: hear the next loop point too.
            player.EndReached += OnLoopPointReached;
        }
    }

    /// <summary>
    /// The creative's video cannot be played: no show and no impression; the service stops offering
    /// it, and the square moves on to the next creative unless its owner hid it on the failure.
    /// </summary>
    private void OnVideoError(VideoPlayback player, string message)
    {
        if (isDestroyed)
        {
            return;
        }

        Log.ErrorFormat("[CP] The embedded square could not play the creative of {0}: {1}", LogText.Outside(playingAdInfo.promotedAppId), LogText.Outside(message));
        service.ReportUnplayableContent(AdUnit.EmbeddedSquare, playingAdInfo, assetUrl);
        RaiseShowFailed();
        if (!isDestroyed)
        {
            Next();
        }
    }

    private void ExecuteImpression() => service.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);

    private void Unsubscribe(VideoPlayback player)
    {
        player.EndReached -= OnLoopPointReached;
        player.FirstFrameShown -= OnFirstFrameShown;
        player.ErrorOccurred -= OnVideoError;
    }

    private async Task ForgetWhenDone(Task run)
    {
        try
        {
            await run;
        }
        finally
        {
            if (ReferenceEquals(currentClickTask, run))
            {
                currentClickTask = null;
            }
        }
    }
}
