namespace Maltrove.CrossPromo;

/// <summary>Settings of one unit in the "CrossPromo" node.</summary>
public class AdUnitConfiguration
{
    public string defaultPlacementIdentifier = "default";

    /// <summary>How many download steps each placement queue takes when its creatives arrive.</summary>
    public int adsDownloadedInAdvance = 1;
}
