using System.Globalization;
using Gloamery.Engine;

namespace Gloamery.Platform.Desktop.WebView;

/// <summary>
/// One house interstitial or rewarded ad on the desktop web view: its video plays on real time (the
/// game under it is paused); it counts as shown once the first picture is on screen, as failed when
/// the video cannot be played or is closed before that; a rewarded ad earns its reward when the
/// video reaches its end.
/// </summary>
public sealed class HouseFullscreenAd
{
    private readonly Action<HouseFullscreenAd, string> report;

    internal HouseFullscreenAd(SceneNode parent, string adId, bool rewarded, WebViewContent content, Action<HouseFullscreenAd, string> report)
    {
        AdId = adId;
        IsRewarded = rewarded;
        this.report = report;
        View = HouseFullscreenView.Build(parent, rewarded, content.ContentPath);
        View.Player.FirstFrameShown += _ => OnFirstPicture();
        View.Player.ErrorOccurred += (_, message) => OnVideoError(message);
        View.Player.EndReached += _ => OnVideoEnd();
        View.PictureButton.Clicked += () =>
        {
            if (IsShown && !IsClosed)
            {
                report(this, "clicked");
            }
        };
        View.CloseButton.Clicked += Close;
        View.Player.Play();
        UpdateStatus();
    }

    public string AdId { get; }

    public bool IsRewarded { get; }

    public HouseFullscreenView View { get; }

    /// <summary>The first picture was on screen.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The video ran to its end (a rewarded ad's reward is earned).</summary>
    public bool IsCompleted { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>Closes the ad as the close button does: hidden (rewarded: with whether it was earned), or failed when nothing was shown yet.</summary>
    public void Close()
    {
        if (IsClosed)
        {
            return;
        }

        End(IsShown ? "hidden" : "failed");
    }

    /// <summary>Once a frame, on real time: the rewarded ad's countdown.</summary>
    internal void UpdateStatus()
    {
        if (!IsRewarded || IsClosed)
        {
            return;
        }

        var player = View.Player;
        View.Status.Text = IsCompleted ? "Reward earned"
            : player.Length > 0 ? string.Create(CultureInfo.InvariantCulture, $"Reward in {Math.Max(1, (int)Math.Ceiling(player.Length - player.Time))} s")
            : "Loading the video…";
    }

    private void OnFirstPicture()
    {
        if (IsShown || IsClosed)
        {
            return;
        }

        IsShown = true;
        View.ShowPicture();
        report(this, "shown");
    }

    private void OnVideoError(string message)
    {
        if (IsClosed)
        {
            return;
        }

        EngineLog.Warning($"House ad {LogText.Outside(AdId)}: its video cannot be played ({LogText.Outside(message, LogText.MessageLimit)}).");
        End(IsShown ? "hidden" : "failed");
    }

    private void OnVideoEnd()
    {
        IsCompleted = true;
        UpdateStatus();
    }

    private void End(string outcome)
    {
        IsClosed = true;
        SceneNode.Destroy(View.Root);
        report(this, outcome);
    }
}
