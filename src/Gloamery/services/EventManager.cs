using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Storage;

namespace Tarnwey;

/// <summary>
/// The game's analytics events: progress events with once-only saved flags, silent in replays
/// (play-again runs and episodes already completed).
/// </summary>
public static class EventManager
{
    /// <summary>Where events go. The analytics service sets this when it starts; none means dropped.</summary>
    internal static Action<string, Dictionary<string, string>>? Transport { get; set; }

    public static void FirstOpen() => SendEvent("first_open_v2", new Dictionary<string, string>());

    public static void EpisodeStartEvent(int episode) =>
        SendEvent("episode_start", new Dictionary<string, string> { ["episode"] = EventStringFormatter.Episode(episode) });

    public static void EpisodeCompleteEvent(int episode) =>
        SendEvent("episode_complete", new Dictionary<string, string> { ["episode"] = EventStringFormatter.Episode(episode) });

    public static void LevelStartEvent(int episode, int level)
    {
        if (Flagged("IsLevelStartSent_", 2))
        {
            SendEvent("level_start", LevelParameters(episode, level));
        }
    }

    public static void LevelCompleteEvent(int episode, int level)
    {
        if (Flagged("IsLevelCompletedSent_", 2))
        {
            SendEvent("level_complete", LevelParameters(episode, level));
        }
    }

    /// <summary>Tests the stage-fail flag but leaves setting it to the <see cref="StageFailEvent"/> that follows.</summary>
    public static void LevelFailEvent(int episode, int level, int stage)
    {
        if (!GetFlag(FlagKey("IsStageFailedSent_", 3)) && !IsReplay())
        {
            SendEvent("level_fail", StageParameters(episode, level, stage));
        }
    }

    public static void StageStartEvent(int episode, int level, int stage)
    {
        if (Flagged("IsStageStartSent_", 3))
        {
            SendEvent("stage_start", StageParameters(episode, level, stage));
        }
    }

    public static void StageCompleteEvent(int episode, int level, int stage)
    {
        if (Flagged("IsStageCompletedSent_", 3))
        {
            SendEvent("stage_complete", StageParameters(episode, level, stage));
        }
    }

    public static void StageFailEvent(int episode, int level, int stage)
    {
        if (Flagged("IsStageFailedSent_", 3))
        {
            SendEvent("stage_fail", StageParameters(episode, level, stage));
        }
    }

    public static void SkipEvent(int episode, int level, int stage)
    {
        if (!IsReplay())
        {
            SendEvent("skip_button_click", StageParameters(episode, level, stage));
        }
    }

    public static void HintEvent(int episode, int level, int stage)
    {
        if (!IsReplay())
        {
            SendEvent("hint_button_click", StageParameters(episode, level, stage));
        }
    }

    public static void RetryEvent(int episode, int level, int stage)
    {
        if (!IsReplay())
        {
            SendEvent("retry_button_click", StageParameters(episode, level, stage));
        }
    }

    public static void OptionSelect(int episode, int level, int stage, int option)
    {
        if (Flagged("IsOptionSelectSend_", 3))
        {
            SendEvent("option_select", new Dictionary<string, string> { ["option"] = EventStringFormatter.Format(episode, level, stage, option) });
        }
    }

    public static void SkinPurchase(string? character, int skinId) =>
        SendEvent("skin_purchase", new Dictionary<string, string> { ["skin"] = EventStringFormatter.Format(character, skinId) });

    public static void DebugEvent(string text, string eventType) => EngineLog.Error(eventType + ":" + text);

    public static void SendEvent(string name, Dictionary<string, string> parameters) => Transport?.Invoke(name, parameters);

    private static Dictionary<string, string> LevelParameters(int episode, int level) => new()
    {
        ["full_details"] = EventStringFormatter.Format(episode, level),
        ["episode"] = EventStringFormatter.Episode(episode),
        ["level"] = EventStringFormatter.Level(level),
    };

    private static Dictionary<string, string> StageParameters(int episode, int level, int stage) => new()
    {
        ["full_details"] = EventStringFormatter.Format(episode, level, stage),
        ["episode"] = EventStringFormatter.Episode(episode),
        ["level"] = EventStringFormatter.Level(level),
        ["stage"] = EventStringFormatter.Stage(stage),
    };

    // The flag is tested, then the replay guard, then set before anything is sent.
    private static bool Flagged(string prefix, int parts)
    {
        var key = FlagKey(prefix, parts);
        if (GetFlag(key) || IsReplay())
        {
            return false;
        }

        SavedSettings.SetInt(key, 1);
        return true;
    }

    private static bool GetFlag(string key) => SavedSettings.GetInt(key, 0) == 1;

    // Flags are keyed by the saved current episode, level and stage, not by the event's arguments.
    private static string FlagKey(string prefix, int parts)
    {
        var episode = LevelManager.Instance?.currentEpisode;
        var id = episode?.episodeId ?? 0;
        var level = episode?.CurrentLevel ?? 0;
        var text = prefix + id.ToString(CultureInfo.InvariantCulture) + "_" + level.ToString(CultureInfo.InvariantCulture);
        if (parts == 3)
        {
            text += "_" + (episode?.CurrentStage ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        return text;
    }

    private static bool IsReplay() =>
        GameStateController.currentGameFlowState == GameFlowState.playAgain
        || (LevelManager.Instance?.currentEpisode?.IsEpisodeComplete ?? false);
}
