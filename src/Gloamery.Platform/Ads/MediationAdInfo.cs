namespace Gloamery.Platform.Ads;

/// <summary>
/// What the mediation SDK tells about one ad it loaded or showed: its unit, the network that filled
/// it, the placement it was shown for and, for paid impressions, the revenue in US dollars.
/// </summary>
/// <param name="AdUnitIdentifier">The ad unit id the app asked for.</param>
/// <param name="AdFormat">"INTER", "REWARDED", "BANNER" or "REWARDED_INTER".</param>
/// <param name="NetworkName">The network that filled the ad.</param>
/// <param name="Placement">The placement given to the show call ("" before a show).</param>
/// <param name="Revenue">Revenue of the impression in US dollars (0 until it is paid).</param>
/// <param name="CreativeIdentifier">The network's id of the creative.</param>
public sealed record MediationAdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string Placement,
    double Revenue,
    string CreativeIdentifier);
