namespace Maltrove.Privacy;

/// <summary>The user's answer for one consent type; the number is what the saved settings hold.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    Granted = 1,
    Denied = 2,
}
