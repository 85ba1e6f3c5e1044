using Tarnwey;

namespace Gloamery;

/// <summary>
/// The game's static fields that carry over between scene loads of one world (singleton slots, the
/// flow state, the failed-stage mark, progress callbacks). A new world starts them from their
/// initial values; code that adds such a field resets it here too (a test of the world's statics
/// fails on a slot holding a scene object, service or runtime that this list leaves out).
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        GameStateController.Instance = null;
        GameStateController.currentGameFlowState = GameFlowState.none;
        GamePlayManager.Instance = null;
        GamePlayManager.IsFailed = false;
        GamePlayManager.FailedStageId = 0;
        MiniGameGallery.OpenGame = null;
        GameManager.Instance = null;
        LevelManager.Instance = null;
        LevelControllerBase.Instance = null;
        UIManager.Instance = null;
        CameraController.Instance = null;
        TextManager.Instance = null;
        SoundManager.Instance = null;
        SoundSourcePooling.instance = null;
        HapticManager.Instance = null;
        BraskTools.TouchManager.Instance = null;
        RatingManager.Instance = null;
        NotificationManager.Instance = null;
        AdManager.Instance = null;
        UIInGameNotification.instance = null;
        SkinManager.Instance = null;
        DataManager.OnCurrencyUpdate = null;
        DataManager.OnLevelUpdate = null;
        DataManager.OnBigCurrencyUpdate = null;
        EventManager.Sent = null;
        RemoteDataManager.Reset();
        Velmora.Brightloop.BLSDK.ResetStatics();
    }
}
