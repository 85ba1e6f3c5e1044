namespace Gloamery.Platform.Desktop.Ads;

/// <summary>One ad unit of the simulated network: its state and what happened to it so far.</summary>
public sealed class SimulatedAdUnit(string adUnitId, string format)
{
    public string AdUnitId { get; } = adUnitId;

    /// <summary>"REWARDED", "INTER" or "BANNER".</summary>
    public string Format { get; } = format;

    public SimulatedUnitState State { get; internal set; }

    /// <summary>Counts the shows asked for: a show on its way to the screen opens only while it is the last one asked for and the unit still waits for it.</summary>
    internal int ShowTicket { get; set; }

    public int Loads { get; internal set; }

    public int Fills { get; internal set; }

    public int Shows { get; internal set; }

    public int Displays { get; internal set; }

    public int Clicks { get; internal set; }

    public int Rewards { get; internal set; }

    /// <summary>Revenue paid for this unit's impressions, US dollars.</summary>
    public double Revenue { get; internal set; }

    /// <summary>The unit's line in the debugger panel.</summary>
    public string Summary => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"{Format} {AdUnitId}: {State} · loads {Loads}, fills {Fills}, shows {Shows}, displays {Displays}, clicks {Clicks}, rewards {Rewards}, revenue ${Revenue:0.0000}");
}
