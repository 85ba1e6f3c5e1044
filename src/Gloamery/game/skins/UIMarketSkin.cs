using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;
using Tarnwey;

/// <summary>
/// One card of the skin market: the skin's picture, a "selected" mark and one button with three
/// faces. An owned skin's button selects it (not clickable while it is the selected one); a coin
/// skin's button buys it, clickable only while the coins reach its price (the price red when they
/// fall short); an ad skin's button unlocks it by a rewarded ad ("skin_rw").
/// </summary>
public class UIMarketSkin : Component
{
    public static readonly Rgba ShortPriceColor = new(0.86f, 0.27f, 0.29f);
    public static readonly Rgba PriceColor = Rgba.White;

    public SkinEvent? skinEvent;
    [RequiredLink] public UiImage skinImage = null!;
    [RequiredLink] public UiText priceText = null!;
    [RequiredLink] public SceneNode SelectedIndicatorObj = null!;
    [RequiredLink] public SceneNode RwButtonObj = null!;
    [RequiredLink] public SceneNode MoneyButtonObj = null!;
    [RequiredLink] public UiButton SelectButton = null!;

    /// <summary>The owned face's words: what the button does, or that the skin is the one worn.</summary>
    public UiText? wearText;

    public const string WearWord = "WEAR";
    public const string WornWord = "WORN";

    private Action? _onPress;
    private bool _listening;

    public SkinData? skinData { get; private set; }

    /// <summary>Shows <paramref name="skin"/>, its mark when it is the selected one, and the button face for what the player can do with it.</summary>
    public void Initialize(SkinData skin, bool isSelectedSkin, SkinEvent? skinEvent)
    {
        ArgumentNullException.ThrowIfNull(skin);
        this.skinEvent = skinEvent;
        skinData = skin;
        skinImage.Sprite = skin.GetSprite();

        priceText.Text = skin.Price.ToString(CultureInfo.InvariantCulture);
        priceText.Color = PriceColor;

        SelectedIndicatorObj.SetActive(isSelectedSkin);
        if (skin.IsSkinPurchased)
        {
            ShowFaces(money: false, ad: false);
            SetPress(OnSelectPurchasedSkin);
            CheckSelectButton(isSelectedSkin);
        }
        else
        {
            InitializeButton();
        }
    }

    /// <summary>A skin not yet owned: the coin face and a purchase, or the ad face and an unlock.</summary>
    public void InitializeButton()
    {
        if (skinData?.GetSkinState() == SkinState.OnlyAd)
        {
            ShowFaces(money: false, ad: true);
            SetPress(OnRwButtonClick);
            SetClickable(true);
            return;
        }

        ShowFaces(money: true, ad: false);
        SetPress(OnMoneyButtonClick);
        CheckButtonAffordable();
    }

    /// <summary>A coin card: clickable exactly when the coins reach the price; the price red when they fall short.</summary>
    public void CheckButtonAffordable()
    {
        var affordable = skinData is not null && DataManager.Currency >= skinData.Price;
        SetClickable(affordable);
        priceText.Color = affordable ? PriceColor : ShortPriceColor;
    }

    /// <summary>An owned card: clickable exactly when its skin is not the selected one.</summary>
    public void CheckSelectButton(bool isSelectedSkin)
    {
        SetClickable(!isSelectedSkin);

        // The skin being worn says so, rather than offering a greyed-out WEAR.
        if (wearText is not null)
        {
            wearText.Text = isSelectedSkin ? WornWord : WearWord;
        }
    }

    /// <summary>Another choice was made: the mark goes, and an owned card becomes clickable unless its skin is the selected one.</summary>
    public void DisableSelectedObj(bool isSelectedSkin)
    {
        SelectedIndicatorObj.SetActive(false);
        if (skinData?.IsSkinPurchased == true)
        {
            CheckSelectButton(isSelectedSkin);
        }
    }

    /// <summary>The player puts an owned skin on.</summary>
    public void OnSelectPurchasedSkin()
    {
        if (skinData is null)
        {
            return;
        }

        UIManager.Instance?.SkinMarketCanvas?.SetSelectedSkin(skinData);
        SelectedIndicatorObj.SetActive(true);
        Raise();
    }

    /// <summary>A skin just bought or won: owned, selected and put on; from now on the button selects it.</summary>
    public void SelectNewSkin()
    {
        if (skinData is null)
        {
            return;
        }

        ShowFaces(money: false, ad: false);
        EventManager.SkinPurchase(skinData.characterName, skinData.eventId);
        skinData.IsSkinPurchased = true;

        // The coins' change notification reached this card while it was still for sale: an owned
        // card shows no shortfall.
        priceText.Color = PriceColor;

        UIManager.Instance?.SkinMarketCanvas?.SetSelectedSkin(skinData);
        SelectedIndicatorObj.SetActive(true);
        SetPress(OnSelectPurchasedSkin);
        Raise();
    }

    /// <summary>An ad card's button: unclickable while the rewarded ad runs; skipped or failed gives it back.</summary>
    public void OnRwButtonClick()
    {
        SetClickable(false);
        AdManager.RequestRewarded(UISkinCanvas.RewardedPlacement, Success, GiveBack, GiveBack);
    }

    /// <summary>The rewarded ad was watched: the skin is the player's.</summary>
    public void Success() => SelectNewSkin();

    /// <summary>A coin card's button: buys the skin when the coins still reach its price at this press.</summary>
    public void OnMoneyButtonClick()
    {
        if (skinData is null)
        {
            return;
        }

        if (skinData.IsSkinPurchased)
        {
            // Already bought (a second press that got through): never pay twice.
            OnSelectPurchasedSkin();
            return;
        }

        if (DataManager.Currency < skinData.Price)
        {
            CheckButtonAffordable();
            return;
        }

        DataManager.Currency -= skinData.Price;
        UIManager.Instance?.CurrencyUI?.SetUpdatedCurrency();
        SelectNewSkin();
    }

    /// <summary>Before the first frame: follows the coins.</summary>
    protected override void OnStart()
    {
        DataManager.OnCurrencyUpdate += CurrencyUpdated;
        _listening = true;
    }

    /// <summary>When destroyed: stops following the coins.</summary>
    protected override void OnDestroy()
    {
        if (_listening)
        {
            DataManager.OnCurrencyUpdate -= CurrencyUpdated;
        }
    }

    private void CurrencyUpdated()
    {
        if (skinData is { IsSkinPurchased: false } && skinData.GetSkinState() == SkinState.OnlyMoney)
        {
            CheckButtonAffordable();
        }
    }

    private void GiveBack() => SetClickable(true);

    private void Raise()
    {
        if (skinData?.SkinType is { } type)
        {
            skinEvent?.Raise(type);
        }
    }

    private void ShowFaces(bool money, bool ad)
    {
        MoneyButtonObj.SetActive(money);
        RwButtonObj.SetActive(ad);
    }

    private void SetClickable(bool clickable)
    {
        SelectButton.Interactable = clickable;
    }

    // The card's one button runs exactly one action: the latest one set.
    private void SetPress(Action action)
    {
        if (_onPress is not null)
        {
            SelectButton.Clicked -= _onPress;
        }

        _onPress = action;
        SelectButton.Clicked += action;
    }
}
