using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>
/// Opens the gameplay scene for a still picture of the skins (window checks: <c>--scene
/// ScreenSkinOffer</c>, <c>ScreenSkinMarket</c>, <c>ScreenSkinBefore</c>, <c>ScreenSkinAfter</c>) and holds
/// the game still (a pause of its own) once its screen shows, so a screenshot taken any number of
/// frames later shows the same picture. The character shot puts the skin on as the market does (its
/// character's skin event) and frames the character; the offer shot plays a level whose offer is due;
/// the market shot opens the market as its button does, with <see cref="coins"/> coins. It writes to
/// saved settings, so point the program at a scratch data folder.
/// </summary>
public class SkinPreview : Component
{
    /// <summary>The pause a preview holds once its screen shows.</summary>
    public const string PauseName = "skin preview";

    public SkinPreviewShot shot;
    public int episodeId = 2;
    public string wearSkinId = string.Empty;

    /// <summary>Coins to start with; below zero keeps the saved coins.</summary>
    public int coins = -1;

    /// <summary>Seconds of game time between the screen showing and the hold (the offer's picture pops in meanwhile).</summary>
    public float holdAfterSeconds;

    private bool _held;
    private float _shownAt = -1f;
    private Vector3? _viewFrom;

    /// <summary>On creation, before the first frame: every frame from then on counts as a sixtieth of a second, so the picture at a given frame is the same however busy the machine.</summary>
    protected override void OnWake() => Node.Runtime.EvenFrameSeconds = EngineRuntime.StandardFrameSeconds;

    /// <summary>Before the first frame: sets up the saved state for the shot and loads the gameplay scene.</summary>
    protected override void OnStart()
    {
        DataManager.CurrentEpisodeId = episodeId;
        if (coins >= 0)
        {
            DataManager.Currency = coins;
        }

        GameStateController.currentGameFlowState = shot == SkinPreviewShot.Market ? GameFlowState.none : GameFlowState.playAgain;
        if (shot == SkinPreviewShot.Character)
        {
            // The character shot shows the level, not the offer.
            DataManager.SetBool(LevelControllerBase.SkinOfferShownKey, true);
        }

        Node.MarkPersistent();
        Scenes.Load("GameScene");
    }

    /// <summary>Each frame until held: waits for the shot's screen, then holds.</summary>
    protected override void OnUpdate()
    {
        if (_held || !Shown())
        {
            return;
        }

        if (_shownAt < 0f)
        {
            _shownAt = GameClock.UnscaledTime;
        }

        if (GameClock.UnscaledTime - _shownAt >= holdAfterSeconds)
        {
            _held = true;
            GamePause.Take(PauseName, stopAudio: true);
        }
    }

    private bool Shown()
    {
        var screens = UIManager.Instance;
        switch (shot)
        {
            case SkinPreviewShot.Offer:
                return screens?.SkinCanvas is { Node.ActiveInHierarchy: true };
            case SkinPreviewShot.Market:
                if (screens?.SkinMarketCanvas is { } market && !market.Node.ActiveSelf && GameClock.FrameCount > 2)
                {
                    screens.ActivateSkinMarket();
                }

                return screens?.SkinMarketCanvas is { Node.ActiveInHierarchy: true };
            default:
                return LevelManager.Instance?.MainCharacter is { } main && Frame(main);
        }
    }

    private bool Frame(Character main)
    {
        if (_shownAt < 0f && main.charachterSkinControl is { SkinDataStore: { } store } && wearSkinId.Length > 0)
        {
            var skin = store.SkinDataList.Find(s => s.SkinId == wearSkinId);
            if (skin?.SkinType is null || main.CharacterData?.SkinEvent is not { } skinEvent)
            {
                EngineLog.Warning($"Skin preview: {main.characterName} has no skin \"{wearSkinId}\" to put on.");
            }
            else
            {
                store.SetSelectedSkinId(skin.prefsKey);
                skinEvent.Raise(skin.SkinType);
            }
        }

        if (SceneCamera.Main is { } camera)
        {
            // From the side the level's own camera looks at her: the room is open there, where a
            // step in front of her can put the camera behind a wall or a door.
            var body = main.Transform.Position;
            _viewFrom ??= camera.Transform.Position;
            var towards = new Vector3(_viewFrom.Value.X - body.X, 0f, _viewFrom.Value.Z - body.Z);
            towards = towards.LengthSquared() > 1e-4f ? Vector3.Normalize(towards) : main.Transform.Forward;
            camera.Transform.Position = body + (towards * 2.4f) + new Vector3(0f, 1.15f, 0f);
            camera.Transform.LookAt(body + new Vector3(0f, 0.9f, 0f));

            // The scene's light turns with the camera, so the clothes show their colours.
            if (SceneNode.Find("Directional Light")?.GetComponent<SceneLight>() is { } light)
            {
                light.Transform.Rotation = camera.Transform.Rotation;
                light.Intensity = 1.1f;
                light.Color = new Rgba(1f, 0.96f, 0.9f);
            }
        }

        return true;
    }
}
