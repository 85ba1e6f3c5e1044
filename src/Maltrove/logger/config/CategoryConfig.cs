/*
 * Holds the data of one category filter and turns separate on/off switches into the severity mask
 * such a filter uses.
 */
namespace Maltrove.FilteredLogger.Config;

/// <summary>One category filter: a dotted prefix, the severities it admits and a minimum priority.</summary>
public class CategoryConfig
{
    public string category = string.Empty;
    /// <summary>
    /// The 31 low bits are set, so a mask test passes Info, Warning and Error alike.
    /// </summary>
    public Severity logTypeFilter = (Severity)int.MaxValue;
    public uint minimumPriority;

    /// <summary>Editing hint only.</summary>
    public bool readOnlyCategory;

    public CategoryConfig()
    {
    }

    public CategoryConfig(string category, Severity logTypeFilter = (Severity)int.MaxValue, uint minimumPriority = 0)
    {
        this.category = category;
        this.logTypeFilter = logTypeFilter;
        this.minimumPriority = minimumPriority;
    }

    public static Severity EvaluateSeverityFilter(bool logInfo, bool logWarning, bool logError) =>
        (logInfo ? Severity.Info : Severity.None) | (logWarning ? Severity.Warning : Severity.None) | (logError ? Severity.Error : Severity.None);

    public static Severity EvaluateSeverityFilter(bool[] states)
    {
        ArgumentNullException.ThrowIfNull(states);
        // Missing entries count as false: { true } gives Info, and { true, false, true } gives 1 |
        // 4 = 5.
        bool At(int i) => i < states.Length && states[i];
        return EvaluateSeverityFilter(At(0), At(1), At(2));
    }
}
