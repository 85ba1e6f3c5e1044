namespace Maltrove.CrossPromo;

/// <summary>What the ad filter is asked about one creative.</summary>
public readonly record struct AdFilterArgs(string bundleId, string numericId, string advertisingIdentifier, string idfv, string name);
