namespace Maltrove.Assets;

/// <summary>
/// One cached file as its sidecar describes it. Every operation on a cached file goes through this:
/// the data file is the save path plus the extension its sidecar records, the sidecar is the save path
/// plus ".meta". Paths are relative to the persistent data directory.
/// </summary>
/// <param name="BasePath">The save path, without the extension the download gave the file.</param>
/// <param name="Metadata">The sidecar, or null when it is missing or not to be trusted.</param>
/// <param name="HasUnreadableSidecar">A sidecar file exists but could not be read or failed the checks.</param>
internal sealed record CachedFile(string BasePath, AssetMetadata? Metadata, bool HasUnreadableSidecar)
{
    public string SidecarPath => BasePath + AssetCache.SidecarSuffix;

    /// <summary>The data file: the save path plus the recorded extension (the save path alone without a sidecar).</summary>
    public string DataPath => BasePath + (Metadata?.fileExtension ?? string.Empty);
}
