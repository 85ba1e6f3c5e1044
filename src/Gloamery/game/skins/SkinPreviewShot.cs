/// <summary>What a skin preview holds the game still at.</summary>
public enum SkinPreviewShot
{
    /// <summary>The level's main character, close up (in the skin <see cref="SkinPreview.wearSkinId"/> when set).</summary>
    Character = 0,

    /// <summary>The skin offer pop-up at a level's start.</summary>
    Offer = 1,

    /// <summary>The skin market over the start screen.</summary>
    Market = 2,
}
