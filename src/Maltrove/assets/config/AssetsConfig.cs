namespace Maltrove.Assets.Config;

/// <summary>The assets node under its other name; adds nothing.</summary>
public class AssetsConfig : AssetsConfigNode
{
}
