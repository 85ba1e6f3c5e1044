using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;

/// <summary>
/// The skin market, opened from the start screen's market button: a picture of the selected skin and
/// one card per skin of the current episode's main character (<see cref="UIMarketSkin"/>). It is
/// modal: while it is open the game holds the pause <see cref="PauseName"/> (taken by the screen
/// manager; an ad shown from the market never restarts game time behind it) and the game's touch
/// input is suspended; its back button gives both back. It is rebuilt on every opening.
/// </summary>
public class UISkinMarketCanvas : Component
{
    /// <summary>The pause the market holds while it is open (game time stopped, sound running).</summary>
    public const string PauseName = "skin market";

    /// <summary>Space between two cards, in reference pixels.</summary>
    public float cardSpacing = 30f;

    public SkinDataStore? skinDataStore;
    public SkinEvent? skinEvent;
    [RequiredLink] public Template MarketSkinTemplate = null!;
    [RequiredLink] public UiRect LayOutTransform = null!;
    [RequiredLink] public UiButton BackButton = null!;
    [RequiredLink] public UiImage PreviewImage = null!;
    public List<UIMarketSkin> marketSkinList = new();

    /// <summary>Called by the screen manager each time the market opens (it has taken the pause): touch input is suspended and the cards are built.</summary>
    public virtual void Initialize()
    {
        SetTouchActive(false);
        SpawnMarketSkin();
    }

    /// <summary>Builds one card per skin of the current episode's main character, the selected one marked.</summary>
    public void SpawnMarketSkin()
    {
        for (var i = marketSkinList.Count - 1; i >= 0; i--)
        {
            if (marketSkinList[i] is { IsDestroyed: false } old)
            {
                // Gone from the screen now; destroyed at the end of the frame.
                old.Node.SetActive(false);
                SceneNode.Destroy(old.Node);
            }
        }

        marketSkinList = new List<UIMarketSkin>();
        var character = LevelManager.Instance?.currentEpisode?.MainCharacterData;
        skinDataStore = character?.SkinDataStore;
        skinEvent = character?.SkinEvent;
        if (skinDataStore is null)
        {
            EngineLog.Warning("The skin market has no skins to show: the episode's main character has no skin store, or the market has no card template or holder.");
            ShowPreview(null);
            return;
        }

        var selected = skinDataStore.GetSelectedOrDefaultSkinData("The skin market");
        ShowPreview(selected);
        foreach (var skin in skinDataStore.SkinDataList)
        {
            if (skin is null)
            {
                continue;
            }

            // The kind the character wears counts as owned (an older save's converted skin was never bought).
            if (selected is not null && ReferenceEquals(skin.SkinType, selected.SkinType))
            {
                skin.IsSkinPurchased = true;
            }

            var card = MarketSkinTemplate.InstantiateRoot(LayOutTransform.Node).GetComponent<UIMarketSkin>();
            if (card is null)
            {
                EngineLog.Error($"The card template {MarketSkinTemplate.DocumentPath} has no UIMarketSkin on its root.");
                return;
            }

            marketSkinList.Add(card);
            card.Initialize(skin, ReferenceEquals(skin, selected), skinEvent);
        }

        LayOut();
    }

    /// <summary>Makes <paramref name="skin"/> the selected one: saved, shown in the picture, and every card's mark and button follow.</summary>
    public void SetSelectedSkin(SkinData skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        skinDataStore?.SetSelectedSkinId(skin.prefsKey);
        ShowPreview(skinDataStore?.GetSelectedSkinData() ?? skin);
        foreach (var card in marketSkinList)
        {
            card.DisableSelectedObj(ReferenceEquals(card.skinData, skin));
        }
    }

    /// <summary>The back button: game time and touch input come back and the market hides.</summary>
    public void OnBackButtonHit()
    {
        GamePause.Release(PauseName);
        SetTouchActive(true);
        Node.SetActive(false);
    }

    /// <summary>Before the first frame: binds the back button.</summary>
    protected override void OnStart()
    {
        BackButton.Clicked += OnBackButtonHit;
    }

    /// <summary>A market taken away while open never leaves the game stopped or deaf to touches.</summary>
    protected override void OnDestroy()
    {
        if (Node.Runtime.Pauses.Release(PauseName))
        {
            SetTouchActive(true);
        }
    }

    private static void SetTouchActive(bool active)
    {
        if (TouchManager.Instance is { IsDestroyed: false } touch)
        {
            touch.isActive = active;
        }
    }

    private void ShowPreview(SkinData? skin)
    {
        PreviewImage.Sprite = skin?.GetSprite();
        PreviewImage.Node.SetActive(PreviewImage.Sprite is not null);
    }

    // Cards in rows from the top, as many to a row as the holder's width takes; the holder grows
    // downwards with the rows, so a scroll view around it can page through a long list.
    private void LayOut()
    {
        if (marketSkinList.Count == 0)
        {
            return;
        }

        var card = marketSkinList[0].Node.GetComponent<UiRect>()!.SizeDelta;
        var width = LayOutTransform.Size.X;
        var columns = Math.Max(1, (int)((width + cardSpacing) / (card.X + cardSpacing)));
        var rows = (marketSkinList.Count + columns - 1) / columns;
        LayOutTransform.SizeDelta = LayOutTransform.SizeDelta with { Y = (rows * card.Y) + ((rows - 1) * cardSpacing) };
        for (var i = 0; i < marketSkinList.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            var inRow = Math.Min(columns, marketSkinList.Count - (row * columns));
            var rowWidth = (inRow * card.X) + ((inRow - 1) * cardSpacing);
            var rect = marketSkinList[i].Node.GetComponent<UiRect>()!;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = new Vector2((-rowWidth / 2f) + (card.X / 2f) + (column * (card.X + cardSpacing)), -row * (card.Y + cardSpacing));
        }
    }
}
