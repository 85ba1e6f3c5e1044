namespace Velmora.Brightloop;

/// <summary>The SDK's version.</summary>
public static class BLSDKVersion
{
    public const string Version = "1.39.0";
}
