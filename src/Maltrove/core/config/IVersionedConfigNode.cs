namespace Maltrove.Config;

/// <summary>A node whose layout has versions; answers whether it changed.</summary>
public interface IVersionedConfigNode
{
    bool UpgradeVersion();
}
