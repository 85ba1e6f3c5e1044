using Maltrove.Utility;

namespace Maltrove.CrossPromo;

/// <summary>
/// The house ad the game draws itself: a promotional video played into a texture of the game's
/// cross-promotion widget. Playing it (the three-argument show, the next-creative step and the click
/// behaviour) belongs to the square's playback code; this object carries the selected creative.
/// </summary>
public sealed class EmbeddedSquare : IAd
{
    private const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";

    private readonly CrossPromoService service;
    private Action? shown;
    private Action? hidden;
    private Action? showFailed;
    private Action? clicked;

    internal EmbeddedSquare(CrossPromoService service, AdData creative, string placement)
    {
        this.service = service;
        assetUrl = creative.localContentAssetUrl;
        isVideo = true;
        currentlyDisplayedAdInfo = creative.ToDisplayedAdInfo(placement);
    }

    /// <summary>Local path of the video file.</summary>
    public string assetUrl;

    public bool isVideo;
    public DisplayedAdInfo currentlyDisplayedAdInfo;
    public bool isDestroyed;

    public event Action? Shown
    {
        add => LockFreeDelegate.Add(ref shown, value);
        remove => LockFreeDelegate.Remove(ref shown, value);
    }

    public event Action? Hidden
    {
        add => LockFreeDelegate.Add(ref hidden, value);
        remove => LockFreeDelegate.Remove(ref hidden, value);
    }

    public event Action? ShowFailed
    {
        add => LockFreeDelegate.Add(ref showFailed, value);
        remove => LockFreeDelegate.Remove(ref showFailed, value);
    }

    public event Action? Clicked
    {
        add => LockFreeDelegate.Add(ref clicked, value);
        remove => LockFreeDelegate.Remove(ref clicked, value);
    }

    /// <summary>When true (as built) each creative's impression runs as it starts playing.</summary>
    public bool AutoExecuteImpression { get; set; } = true;

    /// <summary>When true (as built) the placement's next creative plays at the end of a video.</summary>
    public bool AutoDisplayNextCreation { get; set; } = true;

    /// <summary>Loop the video instead of hiding at its end when the next creative is not played.</summary>
    public bool LoopCreationInManualMode { get; set; } = true;

    /// <summary>Not for this kind: the square is shown into a texture of the game's interface.</summary>
    public void Show() => Exceptions.Throw(new NotSupportedException(
        "IAd.Show() is not supported for the embedded square. Show it through Show(targetTexture, host, hideElementDisplayingAdHandler)."));

    public void Click() => Log.Warning("[CP] Clicking the embedded square is not available in this build.");

    /// <summary>Ends the square for good.</summary>
    public void Hide()
    {
        if (isDestroyed)
        {
            Exceptions.Throw(new InvalidOperationException(DisposedMessage));
            return;
        }

        isDestroyed = true;
        hidden?.Invoke();
        hidden = null;
    }

    public void Destroy() => Hide();

    /// <summary>Runs the playing creative's impression when the owner executes impressions itself.</summary>
    public void Impress()
    {
        if (!isDestroyed && !AutoExecuteImpression)
        {
            service.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
        }
    }
}
