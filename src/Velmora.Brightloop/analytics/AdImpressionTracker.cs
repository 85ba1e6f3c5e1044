using System.Globalization;
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Maltrove.Firebase;

namespace Velmora.Brightloop;

/// <summary>
/// The installation's lifetime ad revenue (US dollars, kept in the saved setting "BL_LIFETIME_REVENUE")
/// and the one-time events of passing the revenue floors. Sums and comparisons are decimal, so ten
/// impressions of 0.01 make exactly 0.1 and a sum equal to a floor never passes it.
/// </summary>
public sealed class AdImpressionTracker : Component
{
    public const string LifetimeRevenueKey = "BL_LIFETIME_REVENUE";

    /// <summary>The floors in the order they are passed.</summary>
    public static readonly IReadOnlyList<decimal> revenueFloors = [0.1m, 0.2m, 0.3m, 0.4m, 0.5m, 1m, 2m];

    /// <summary>Index of the next floor to pass in this process.</summary>
    public int actualFloor;

    public decimal lifetimeRevenue;

    /// <summary>The event name of passing <paramref name="floor"/>: "ad_revenue_over_" and the floor with "_" for ".".</summary>
    public static string FloorEventName(decimal floor) =>
        "ad_revenue_over_" + floor.ToString(CultureInfo.InvariantCulture).Replace('.', '_');

    public void Initialize() => GetLifetimeRevenue();

    /// <summary>Reads the saved lifetime revenue (0 when absent or unreadable).</summary>
    public void GetLifetimeRevenue()
    {
        lifetimeRevenue = 0;
        var text = SavedSettings.GetString(LifetimeRevenueKey, string.Empty);
        if (text.Length == 0)
        {
            return;
        }

        if (decimal.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var saved))
        {
            lifetimeRevenue = saved;
        }
        else
        {
            EngineLog.Warning($"The saved lifetime ad revenue '{LogText.Outside(text)}' is not a number; it starts again from 0.");
        }
    }

    /// <summary>Adds a paid impression's revenue, reports the floors passed for the first time, and saves.</summary>
    public void IncreaseLifetimeRevenue(double? revenue)
    {
        if (revenue is { } r && !(r <= 0))
        {
            Add(r);
        }

        ConversionReporter.Instance?.UpdateConversionValue((float)lifetimeRevenue);
        var analytics = global::Core.GetService<IFirebaseService>();
        while (actualFloor < revenueFloors.Count && lifetimeRevenue > revenueFloors[actualFloor])
        {
            var floor = revenueFloors[actualFloor];
            actualFloor++;
            analytics?.LogEventOnce(FloorEventName(floor));
        }

        SaveLifetimeRevenue();
    }

    // An amount no decimal holds (not finite, or a sum past about 7.9e28) is a broken report: it is left out.
    private void Add(double revenue)
    {
        if (double.IsFinite(revenue))
        {
            try
            {
                lifetimeRevenue = checked(lifetimeRevenue + (decimal)revenue);
                return;
            }
            catch (OverflowException)
            {
            }
        }

        EngineLog.Warning(string.Create(CultureInfo.InvariantCulture, $"An impression reported the revenue {revenue}, which is not a countable amount; the lifetime revenue stays {lifetimeRevenue}."));
    }

    public void SaveLifetimeRevenue() =>
        SavedSettings.SetString(LifetimeRevenueKey, lifetimeRevenue.ToString(CultureInfo.InvariantCulture));
}
