namespace Velmora.Brightloop;

/// <summary>
/// The conversion-value reporter the revenue tracker feeds with the lifetime revenue. It registers
/// itself as <see cref="Instance"/> and starts disabled; nothing enables it on this platform, so
/// <see cref="UpdateConversionValue"/> does nothing.
/// </summary>
public class ConversionReporter
{
    public ConversionReporter()
    {
        Instance = this;
    }

    /// <summary>The latest reporter made.</summary>
    public static ConversionReporter? Instance { get; internal set; }

    public bool enabled;

    /// <summary>Hands the reporter the lifetime revenue in US dollars.</summary>
    public virtual void UpdateConversionValue(float lifetimeRevenue)
    {
        if (!enabled)
        {
            return;
        }
    }
}
