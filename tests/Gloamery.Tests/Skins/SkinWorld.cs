using Gloamery.Engine;
using Gloamery.Engine.Content;
using Gloamery.Engine.Storage;
using Gloamery.TestKit;

namespace Gloamery.Tests.Skins;

/// <summary>
/// The shipped gameplay scene in a whole game world with a test ad manager whose outcomes the test
/// picks, and the skin screens at hand. Episode 1 (whose first level has Alice, the main character,
/// with the offer due at a fresh level count) is selected. Driven through taps.
/// </summary>
internal sealed class SkinWorld : IDisposable
{
    private readonly bool _ownsWorld;

    /// <param name="world">A world of the test's own (then the test disposes it); by default one with the shipped content.</param>
    public SkinWorld(GameTestWorld? world = null, bool testAds = true)
    {
        _ownsWorld = world is null;
        World = world ?? new GameTestWorld(content: GameContent.Shipped);
        DataManager.CurrentEpisodeId = 1;

        // An earlier start converted the older save's skin (episode 1 does it once).
        SavedSettings.SetInt("isSynchCompletedKey", 1);
        Ads = testAds ? TestAdManager.Install() : null;
    }

    public GameTestWorld World { get; }

    public TestAdManager? Ads { get; }

    public UIManager Screens => UIManager.Instance!;

    public UISkinCanvas Offer => Screens.SkinCanvas!;

    public UISkinMarketCanvas Market => Screens.SkinMarketCanvas!;

    public bool OfferShown => Offer.Node.ActiveInHierarchy;

    public bool MarketShown => Market.Node.ActiveInHierarchy;

    /// <summary>The level has started: its first stage runs.</summary>
    public bool LevelStarted => GameStateController.Instance?.currentSequence is not null;

    public static SkinDataStore AliceSkins => Resources.Load<SkinDataStore>("Data/Skins/Alice/Store")!;

    /// <summary>The skins of the level's main character whose parts all show.</summary>
    public List<string> Worn => MainCharacterSkinTests.Worn(LevelManager.Instance!.MainCharacter!.charachterSkinControl!);

    /// <summary>Loads the gameplay scene and steps one frame, so every screen has started.</summary>
    public SkinWorld Load()
    {
        World.LoadGameScene();
        World.Step();
        return this;
    }

    /// <summary>Taps the start screen's play button: the first level starts its start-up chain.</summary>
    public void TapPlay()
    {
        World.Tap(Screens.UIGameStart!.startButton!);
        World.Step();
    }

    public void Tap(Component element) => World.Tap(element);

    public void Dispose()
    {
        if (_ownsWorld)
        {
            World.Dispose();
        }
    }
}
