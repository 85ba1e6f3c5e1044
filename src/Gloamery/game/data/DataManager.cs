/*
 * Passes each read and write straight through to SavedSettings and keeps no copy, so code in
 * different scenes shares these values without holding a component. The two currencies and the
 * level counter also raise a static callback, after the write, so a handler that reads the
 * property back gets the new value. Those callbacks are static too: a handler stays attached over
 * a scene reload until it is removed. GetBool and SetBool also serve EpisodeData and
 * LevelControllerBase, which build their own keys.
 */
using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Storage;

/// <summary>
/// The game-wide saved progress: one static accessor per key, each with a fixed default. Every
/// write goes to the saved settings at once; there is no load or save step. Booleans are ints read
/// as true only when they equal 1.
/// </summary>
public class DataManager : Component
{
    public static int DefaultCurrencyAmount = 0;
    public static Action? OnCurrencyUpdate;
    public static int DefaultUnlockCost = 100;
    public static float UnlockCostFactor = 1.75f;
    public static Action? OnLevelUpdate;
    public static double DefaultBigCurrencyAmount = 10.0;
    public static Action? OnBigCurrencyUpdate;

    public static int Currency
    {
        get => SavedSettings.GetInt("Currency", DefaultCurrencyAmount);
        set
        {
            SavedSettings.SetInt("Currency", value);
            OnCurrencyUpdate?.Invoke();
        }
    }

    /// <summary>The global level counter: levels won over all episodes.</summary>
    public static int CurrentLevel
    {
        // The counter is part of other saved keys, such as EpisodeData's stage key and
        // LevelControllerBase.SkinOfferShownKey. Going from 4 to 5 therefore makes those read
        // entries not yet written for 5, which give their defaults.
        get => SavedSettings.GetInt("PlayerLevel", 0);
        set
        {
            SavedSettings.SetInt("PlayerLevel", value);
            OnLevelUpdate?.Invoke();
        }
    }

    public static int PlayerPlayCount
    {
        get => SavedSettings.GetInt("PlayerPlayCount", 0);
        set => SavedSettings.SetInt("PlayerPlayCount", value);
    }

    public static int CurrentEpisodeId
    {
        // The key's spelling is what existing saves hold, so changing it would send players back
        // to episode 1. The default is 1 because index 0 of the episode list is a placeholder.
        get => SavedSettings.GetInt("currentOpisodeIDKey", 1);
        set => SavedSettings.SetInt("currentOpisodeIDKey", value);
    }

    public static bool Vibration
    {
        get => GetBool("Vibration", true);
        set => SetBool("Vibration", value);
    }

    public static bool IsSoundActive
    {
        get => GetBool(SavedSettingKeys.IsSoundActive, true);
        set => SetBool(SavedSettingKeys.IsSoundActive, value);
    }

    public static int HintCount
    {
        get => SavedSettings.GetInt(SavedSettingKeys.HintCount, 2);
        set => SavedSettings.SetInt(SavedSettingKeys.HintCount, value);
    }

    public static bool IsRateMeSend
    {
        get => GetBool(SavedSettingKeys.IsRateMeSend, false);
        set => SetBool(SavedSettingKeys.IsRateMeSend, value);
    }

    public static bool IsFirstOpen
    {
        get => GetBool(SavedSettingKeys.IsFirstOpen, false);
        set => SetBool(SavedSettingKeys.IsFirstOpen, value);
    }

    public static int GhostType
    {
        get => SavedSettings.GetInt(SavedSettingKeys.GhostType, 0);
        set => SavedSettings.SetInt(SavedSettingKeys.GhostType, value);
    }

    public static int SkipCounter
    {
        get => SavedSettings.GetInt(SavedSettingKeys.SkipCounter, 0);
        set => SavedSettings.SetInt(SavedSettingKeys.SkipCounter, value);
    }

    public static string Version
    {
        get => SavedSettings.GetString("Version", string.Empty);
        set => SavedSettings.SetString("Version", value);
    }

    public static int UnlockCost
    {
        get => SavedSettings.GetInt("UnlockCost", DefaultUnlockCost);
        set => SavedSettings.SetInt("UnlockCost", value);
    }

    public static double BigCurrency
    {
        // The default counts as a real balance: on a new save, adding 5 reads 10 and stores 15.
        get => LoadDouble("BigCurrency", DefaultBigCurrencyAmount);
        set
        {
            SaveDouble("BigCurrency", value);
            OnBigCurrencyUpdate?.Invoke();
        }
    }

    /// <summary>A double kept as invariant text; a missing or unreadable text gives the default.</summary>
    public static double LoadDouble(string key, double defaultValue)
    {
        var text = SavedSettings.GetString(key, string.Empty);
        // The Float style takes a sign, a decimal point and an exponent but no thousands
        // separators: "1.5E+16" is read, "1,000" gives the default.
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;
    }

    /// <summary>
    /// Must use the same culture as LoadDouble: under a comma-decimal culture 2.5 would be stored
    /// as "2,5" and fail to read back.
    /// </summary>
    public static void SaveDouble(string key, double value) =>
        SavedSettings.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A saved boolean: true only when the stored int is 1.</summary>
    internal static bool GetBool(string key, bool defaultValue) => SavedSettings.GetInt(key, defaultValue ? 1 : 0) == 1;

    internal static void SetBool(string key, bool value) => SavedSettings.SetInt(key, value ? 1 : 0);
}
