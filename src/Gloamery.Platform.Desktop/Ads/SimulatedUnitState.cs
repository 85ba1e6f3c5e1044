namespace Gloamery.Platform.Desktop.Ads;

/// <summary>Where one ad unit of the simulated network stands.</summary>
public enum SimulatedUnitState
{
    /// <summary>Nothing loaded (or the last ad was used up).</summary>
    Idle,
    Loading,
    Ready,

    /// <summary>On screen (a banner: shown).</summary>
    Showing,
}
