/// <summary>Saved-setting keys shared between classes.</summary>
public static class SavedSettingKeys
{
    /// <summary>
    /// These strings are the stored names themselves: altering one makes DataManager return its
    /// default instead of the value saved earlier.
    /// </summary>
    public static string GhostType = "GhostType";
    public static string HintCount = "HintCount";
    public static string IsSoundActive = "IsSoundActive";
    public static string IsRateMeSend = "IsRateMeSend";
    public static string SkipCounter = "SkipCounter";
    public static string IsFirstOpen = "IsFirstOpen";
}
