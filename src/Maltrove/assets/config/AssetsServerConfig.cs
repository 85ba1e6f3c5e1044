namespace Maltrove.Assets.Config;

/// <summary>A server that asset files are fetched from.</summary>
public class AssetsServerConfig
{
    /// <summary>The server's base address; relative paths of variants are joined to it.</summary>
    public string url = string.Empty;
}
