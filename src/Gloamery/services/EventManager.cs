using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Maltrove.Firebase;

namespace Tarnwey;

/// <summary>
/// The game's analytics events, sent through the framework's analytics service: progress events with
/// once-only saved flags, silent in replays (play-again runs and episodes already completed). A flag
/// is keyed on the episode, level and stage the event itself names, and is written only once the
/// analytics service has delivered its event (<see cref="IFirebaseService.WhenDelivered"/>), so a flag
/// never claims an event that was dropped, nor one held behind the undecided privacy pop-up when the
/// player quits there; meanwhile the event counts as sent for the rest of the run.
/// </summary>
public static class EventManager
{
    /// <summary>
    /// Told of every event the game sends (name, parameters, whether a started analytics service took
    /// it), on the main thread. The composition root connects it to the world's observers.
    /// </summary>
    internal static Action<string, IReadOnlyDictionary<string, string>, bool>? Sent { get; set; }

    public static void FirstOpen() => TryFirstOpen();

    public static void EpisodeStartEvent(int episode) =>
        SendEvent("episode_start", EpisodeParameters(episode));

    /// <summary>
    /// "episode_start" unless <paramref name="startedKey"/> (the episode's started mark) says it was
    /// sent; the mark is written as the other once-only flags are. No replay guard: a replay comes
    /// after the episode's start.
    /// </summary>
    internal static void EpisodeStartOnce(string startedKey, int episode) =>
        SendOnce(startedKey, "episode_start", EpisodeParameters(episode), replayGuard: false);

    public static void EpisodeCompleteEvent(int episode) =>
        SendEvent("episode_complete", EpisodeParameters(episode));

    public static void LevelStartEvent(int episode, int level) =>
        SendOnce(FlagKey("IsLevelStartSent_", episode, level), "level_start", LevelParameters(episode, level));

    public static void LevelCompleteEvent(int episode, int level) =>
        SendOnce(FlagKey("IsLevelCompletedSent_", episode, level), "level_complete", LevelParameters(episode, level));

    /// <summary>Tests the stage-fail flag but leaves setting it to the <see cref="StageFailEvent"/> that follows.</summary>
    public static void LevelFailEvent(int episode, int level, int stage)
    {
        if (!IsSent(FlagKey("IsStageFailedSent_", episode, level, stage)) && !IsReplay())
        {
            SendEvent("level_fail", StageParameters(episode, level, stage));
        }
    }

    public static void StageStartEvent(int episode, int level, int stage) =>
        SendOnce(FlagKey("IsStageStartSent_", episode, level, stage), "stage_start", StageParameters(episode, level, stage));

    public static void StageCompleteEvent(int episode, int level, int stage) =>
        SendOnce(FlagKey("IsStageCompletedSent_", episode, level, stage), "stage_complete", StageParameters(episode, level, stage));

    public static void StageFailEvent(int episode, int level, int stage) =>
        SendOnce(FlagKey("IsStageFailedSent_", episode, level, stage), "stage_fail", StageParameters(episode, level, stage));

    public static void SkipEvent(int episode, int level, int stage) => SendUnlessReplay("skip_button_click", StageParameters(episode, level, stage));

    public static void HintEvent(int episode, int level, int stage) => SendUnlessReplay("hint_button_click", StageParameters(episode, level, stage));

    public static void RetryEvent(int episode, int level, int stage) => SendUnlessReplay("retry_button_click", StageParameters(episode, level, stage));

    public static void OptionSelect(int episode, int level, int stage, int option) =>
        SendOnce(
            FlagKey("IsOptionSelectSend_", episode, level, stage),
            "option_select",
            new Dictionary<string, string> { ["option"] = EventStringFormatter.Format(episode, level, stage, option) });

    public static void SkinPurchase(string? character, int skinId) =>
        SendEvent("skin_purchase", new Dictionary<string, string> { ["skin"] = EventStringFormatter.Format(character, skinId) });

    public static void DebugEvent(string text, string eventType) => EngineLog.Error(eventType + ":" + text);

    /// <summary>Hands the event to the analytics service; without a started one it is dropped.</summary>
    public static void SendEvent(string name, Dictionary<string, string> parameters) => TrySendEvent(name, parameters);

    /// <summary>
    /// Sends "first_open_v2"; whether it reached a started analytics service. <paramref name="delivered"/>
    /// runs once the service has delivered it (see <see cref="IFirebaseService.WhenDelivered"/>).
    /// </summary>
    internal static bool TryFirstOpen(Action? delivered = null)
    {
        if (!TrySendEvent("first_open_v2", new Dictionary<string, string>()))
        {
            return false;
        }

        if (delivered is not null)
        {
            Core.GetService<IFirebaseService>()?.WhenDelivered(delivered);
        }

        return true;
    }

    private static bool TrySendEvent(string name, Dictionary<string, string> parameters)
    {
        var analytics = Core.GetService<IFirebaseService>();
        var handedOver = analytics is { IsInitialized: true };
        if (handedOver)
        {
            analytics!.LogEvent(name, parameters.ToDictionary(p => p.Key, p => (object?)p.Value, StringComparer.Ordinal));
        }

        Sent?.Invoke(name, parameters, handedOver);
        return handedOver;
    }

    // The flag is tested, then the replay guard; it is set once the event handed over is delivered.
    private static void SendOnce(string flagKey, string name, Dictionary<string, string> parameters, bool replayGuard = true)
    {
        if (IsSent(flagKey) || (replayGuard && IsReplay()))
        {
            return;
        }

        if (TrySendEvent(name, parameters))
        {
            AwaitingDelivery.Add(flagKey);
            Core.GetService<IFirebaseService>()!.WhenDelivered(() => SavedSettings.SetInt(flagKey, 1));
        }
    }

    private static void SendUnlessReplay(string name, Dictionary<string, string> parameters)
    {
        if (!IsReplay())
        {
            SendEvent(name, parameters);
        }
    }

    private static Dictionary<string, string> EpisodeParameters(int episode) => new() { ["episode"] = EventStringFormatter.Episode(episode) };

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

    private static bool GetFlag(string key) => SavedSettings.GetInt(key, 0) == 1;

    // Saved as sent, or handed over in this run and not delivered yet (held behind the pop-up).
    private static bool IsSent(string key) => GetFlag(key) || AwaitingDelivery.Contains(key);

    private static HashSet<string> AwaitingDelivery => EngineRuntime.Current.GetModule<EventFlagsModule>().AwaitingDelivery;

    // "IsLevelStartSent_1_4", "IsStageFailedSent_1_4_2": the ids of the event's own episode, level and stage.
    private static string FlagKey(string prefix, int episode, int level, int? stage = null)
    {
        var text = prefix + episode.ToString(CultureInfo.InvariantCulture) + "_" + level.ToString(CultureInfo.InvariantCulture);
        return stage is { } s ? text + "_" + s.ToString(CultureInfo.InvariantCulture) : text;
    }

    private static bool IsReplay() =>
        GameStateController.currentGameFlowState == GameFlowState.playAgain
        || (LevelManager.Instance?.currentEpisode?.IsEpisodeComplete ?? false);
}

/// <summary>Per-run state behind <see cref="EventManager"/>: the flags whose events were handed over and are not delivered yet.</summary>
internal sealed class EventFlagsModule : EngineModule
{
    public HashSet<string> AwaitingDelivery { get; } = new(StringComparer.Ordinal);
}
