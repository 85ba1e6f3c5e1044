using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Maltrove.CrossPromo;
using Tarnwey;
using SdkLog = Velmora.Brightloop.Utils.Log;

/// <summary>
/// The cross-promotion widget: a raw image that owns a square texture, asks the house-ads service
/// once a frame while idle whether an embedded square is available, takes it and lets it play into
/// the texture until the square goes away, then asks again. A tap on the widget clicks the square.
/// Inactive for the whole scene while remote configuration has it off ("EMBEDDED_SQUARE_ACTIVE") or
/// in review mode. A square that never gets going (none given, or its video cannot be played) is let
/// go, so the widget asks again on the next frame instead of waiting for the next scene. Main thread.
/// </summary>
public class CrossPromo : Component, IPointerClickReceiver
{
    /// <summary>Side of the square texture in pixels.</summary>
    public int renderTextureResolution = 512;

    private UiRawImage? _rawImage;
    private TextureRef? renderTexture;
    private bool isShowingAd;
    private bool isInOnDestroy;
    private EmbeddedSquare? currentAd;
    private SceneNode? _frame;

    /// <summary>A square is taken (no asking meanwhile).</summary>
    public bool IsShowingAd => isShowingAd;

    /// <summary>The square being shown, or none.</summary>
    public EmbeddedSquare? CurrentAd => currentAd;

    /// <summary>The texture the square plays into; none while the widget is off.</summary>
    public TextureRef? RenderTexture => renderTexture;

    /// <summary>Takes the square the service has ready and starts it into the texture; the frame shows at once.</summary>
    public void ShowAd()
    {
        SdkLog.Info("Show Ad");
        isShowingAd = true;
        if (global::Core.GetService<CrossPromoService>()?.GetAd(AdUnit.EmbeddedSquare) is not EmbeddedSquare square)
        {
            // Availability said yes, but nothing came: ask again on the next frame.
            currentAd = null;
            isShowingAd = false;
            return;
        }

        currentAd = square;
        square.Shown += CurrentAdOnShown;
        square.ShowFailed += CurrentAdOnShowFailed;
        square.Show(renderTexture, Node, HideElementDisplayingAdHandler);
        _frame?.SetActive(true);
    }

    /// <summary>The square's first creative started playing: the picture shows. Later creatives do not reach the widget.</summary>
    public void CurrentAdOnShown()
    {
        if (currentAd is { } square)
        {
            square.Shown -= CurrentAdOnShown;
            square.ShowFailed -= CurrentAdOnShowFailed;
        }

        if (_rawImage is not null)
        {
            _rawImage.Enabled = true;
        }
    }

    /// <summary>The square went away (no next creative, or hidden): back to idle, asking again from the next frame.</summary>
    public void HideElementDisplayingAdHandler(EmbeddedSquare ad)
    {
        if (isInOnDestroy)
        {
            return;
        }

        currentAd = null;
        isShowingAd = false;
        _frame?.SetActive(false);
        if (_rawImage is not null)
        {
            _rawImage.Enabled = false;
        }
    }

    /// <summary>A tap on the widget: logged, and a click of the square when one is shown.</summary>
    public void OnPointerClick(PointerInfo pointer)
    {
        SdkLog.Info("[CP] Clicked an ad");
        currentAd?.Click();
    }

    /// <summary>When the object wakes: off for the scene unless remote configuration switches the square on; else the texture and the hidden frame.</summary>
    protected override void OnWake()
    {
        if (!RemoteData.EMBEDDED_SQUARE_ACTIVE || RemoteData.REVIEW_MODE)
        {
            Node.SetActive(false);
            return;
        }

        _rawImage = Node.GetComponent<UiRawImage>();
        _frame = Node.FindChild("Frame");
        var side = Math.Clamp(renderTextureResolution, 1, 4096);
        renderTexture = TextureRef.CreateDynamic(side, side, "Cross promo square");
        if (_rawImage is not null)
        {
            _rawImage.Texture = renderTexture;
            _rawImage.Enabled = false;
        }

        _frame?.SetActive(false);
    }

    /// <summary>Every frame (game time) while idle: takes a square as soon as the service has one.</summary>
    protected override void OnUpdate()
    {
        if (isShowingAd || renderTexture is null)
        {
            return;
        }

        if (global::Core.GetService<CrossPromoService>() is { } service && service.IsAdAvailable(AdUnit.EmbeddedSquare))
        {
            ShowAd();
        }
    }

    /// <summary>The scene unloads: the square is hidden (its call of the handler is ignored) and the texture let go.</summary>
    protected override void OnDestroy()
    {
        isInOnDestroy = true;
        if (currentAd is { } square)
        {
            square.Shown -= CurrentAdOnShown;
            square.ShowFailed -= CurrentAdOnShowFailed;
            if (!square.isDestroyed)
            {
                square.Hide();
            }
        }

        currentAd = null;
        if (_rawImage is not null)
        {
            _rawImage.Texture = null;
        }

        _frame?.SetActive(false);
        renderTexture = null;
    }

    /// <summary>The square's first creative could not be played: it is let go and the widget asks again.</summary>
    private void CurrentAdOnShowFailed()
    {
        if (currentAd is not { } square)
        {
            return;
        }

        square.Shown -= CurrentAdOnShown;
        square.ShowFailed -= CurrentAdOnShowFailed;
        if (square.isDestroyed)
        {
            HideElementDisplayingAdHandler(square);
        }
        else
        {
            square.Hide();
        }
    }
}
