using System.Text.Json.Nodes;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop.WebView;

/// <summary>
/// The publisher's web-view house-ad library on the desktop. It runs no HTML: it checks that the
/// creative's host page is on the device and shows the content file itself, a banner image (PNG,
/// JPEG or GIF) at the bottom or an interstitial or rewarded video over the whole window. It holds at
/// most one banner and one fullscreen ad. Every answer goes back as the device library sends it
/// (messages to the receiver objects, the rewarded listener) on a later frame and in the order the
/// events happened; each call lands in "journals/webview.jsonl". Main thread.
/// </summary>
public sealed class DesktopWebView
{
    public const string BannerReceiver = "core_CrossPromo_banners";
    public const string InterstitialReceiver = "core_CrossPromo_Interstitials";
    public const string ScreenObjectName = "HouseAdWebView";

    private readonly StandInContext context;
    private readonly JsonLinesJournal journal;
    private readonly Queue<Action> answers = new();
    private WebViewScreen? screen;

    public DesktopWebView(StandInContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        this.context = context;
        journal = context.Journal("webview.jsonl");
    }

    /// <summary>The id of the banner loaded (shown or hidden), or null.</summary>
    public string? BannerId { get; private set; }

    /// <summary>The banner on screen or hidden, or null.</summary>
    public HouseBannerView? Banner { get; private set; }

    /// <summary>The interstitial or rewarded ad on screen, or null.</summary>
    public HouseFullscreenAd? Fullscreen { get; private set; }

    public JsonLinesJournal Journal => journal;

    private SceneNode ScreenNode => context.OnScreen(ref screen, ScreenObjectName, this, static (s, webView) => s.WebView = webView).Node;

    public void ShowBanner(string? id, string? hostPath, string? contentJson)
    {
        var adId = id ?? string.Empty;
        Record("showBanner", adId);
        var content = WebViewContent.Read(hostPath, contentJson, out var error);
        var picture = content is null ? null : DecodeImage(content.ContentPath, out error);
        if (picture is null)
        {
            Refuse("banner", adId, error);
            Answer("failed", adId, () => JavaBridge.SendMessage(BannerReceiver, "OnBannerFailedToShow", adId));
            return;
        }

        if (BannerId is { } previous && previous != adId)
        {
            // Another banner takes the place of one that was not unloaded: the old one is gone.
            Answer("overriden", previous, () => JavaBridge.SendMessage(BannerReceiver, "OnBannerOverriden", previous));
            Answer("unloaded", previous, () => JavaBridge.SendMessage(BannerReceiver, "OnBannerUnloaded", previous));
        }

        RemoveBannerView();
        BannerId = adId;
        Banner = HouseBannerView.Build(ScreenNode, picture);
        Banner.Button.Clicked += () => Answer("clicked", adId, () => JavaBridge.SendMessage(BannerReceiver, "OnBannerClicked", adId));
        Answer("shown", adId, () => JavaBridge.SendMessage(BannerReceiver, "OnBannerShown", adId));
    }

    /// <summary>Takes the banner off the screen; it stays loaded and can be shown again.</summary>
    public void HideBanner()
    {
        Record("hideBanner", BannerId ?? string.Empty);
        Banner?.Root.SetActive(false);
    }

    /// <summary>Unloads the banner; the receiver hears "OnBannerUnloaded" with its id.</summary>
    public void UnloadBanner()
    {
        Record("unloadBanner", BannerId ?? string.Empty);
        RemoveBannerView();
        if (BannerId is { } id)
        {
            BannerId = null;
            Answer("unloaded", id, () => JavaBridge.SendMessage(BannerReceiver, "OnBannerUnloaded", id));
        }
    }

    public void ShowInterstitial(string? id, string? hostPath, string? contentJson) => ShowFullscreen(false, id ?? string.Empty, hostPath, contentJson, null);

    public void ShowRewarded(string? id, string? hostPath, string? contentJson, JavaListener listener) => ShowFullscreen(true, id ?? string.Empty, hostPath, contentJson, listener);

    private void ShowFullscreen(bool rewarded, string adId, string? hostPath, string? contentJson, JavaListener? listener)
    {
        var kind = rewarded ? "rewarded" : "interstitial";
        Record(rewarded ? "showRewarded" : "showInterstitial", adId);
        var content = WebViewContent.Read(hostPath, contentJson, out var error);
        if (content is null || Fullscreen is { IsClosed: false })
        {
            Refuse(kind, adId, content is null ? error : "another fullscreen ad is open");
            AnswerFullscreen(rewarded, listener, adId, "failed", earned: false);
            return;
        }

        Fullscreen = new HouseFullscreenAd(ScreenNode, adId, rewarded, content, (ad, outcome) =>
        {
            if (outcome is "failed" or "hidden" && ReferenceEquals(Fullscreen, ad))
            {
                Fullscreen = null;
            }

            AnswerFullscreen(ad.IsRewarded, listener, ad.AdId, outcome, ad.IsCompleted);
        });
    }

    private void AnswerFullscreen(bool rewarded, JavaListener? listener, string adId, string outcome, bool earned)
    {
        if (rewarded)
        {
            var (eventId, data) = outcome switch
            {
                "shown" => ("shown", "true"),
                "failed" => ("shown", "false"),
                "clicked" => ("click", string.Empty),
                _ => ("hidden", earned ? "true" : "false"),
            };
            Answer(outcome, adId, () => listener?.Invoke("OnAdEventReceived", adId, eventId, data));
            return;
        }

        var method = outcome switch
        {
            "shown" => "OnAdShown",
            "failed" => "OnAdFailedToShow",
            "clicked" => "OnAdClicked",
            _ => "OnAdHidden",
        };
        Answer(outcome, adId, () => JavaBridge.SendMessage(InterstitialReceiver, method, adId));
    }

    private static TextureRef? DecodeImage(string path, out string error)
    {
        error = string.Empty;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the image '{path}' cannot be read: {e.Message}";
            return null;
        }

        if (!ImageDecoder.TryDecodePngJpegOrGif(bytes, out var width, out var height, out var rgba))
        {
            error = $"'{path}' is not a PNG, JPEG or GIF image";
            return null;
        }

        var texture = TextureRef.CreateDynamic(width, height, "house banner");
        texture.SetPixels(rgba);
        return texture;
    }

    private void RemoveBannerView()
    {
        if (Banner is not null)
        {
            SceneNode.Destroy(Banner.Root);
            Banner = null;
        }
    }

    private void Refuse(string kind, string adId, string why) =>
        EngineLog.Warning($"The web view cannot show the house {kind} {LogText.Outside(adId)}: {LogText.Outside(why, LogText.MessageLimit)}.");

    /// <summary>Queues an answer for a later frame; answers leave in the order they were queued.</summary>
    private void Answer(string outcome, string adId, Action send)
    {
        lock (answers)
        {
            answers.Enqueue(() =>
            {
                Record(outcome, adId);
                send();
            });
        }

        context.Answers.Answer($"web view {outcome} {adId}", () =>
        {
            Action next;
            lock (answers)
            {
                next = answers.Dequeue();
            }

            next();
        });
    }

    private void Record(string call, string adId) => journal.Append(call, new JsonObject { ["adId"] = adId });
}
