namespace Maltrove.Assets;

/// <summary>
/// The sidecar of a cached file: the version it was saved for, the Content-Type it came with and the
/// extension that type gave the data file. Written as JSON beside the file, under its save path plus ".meta".
/// </summary>
public sealed record AssetMetadata
{
    public uint fileVersion;

    public string? mimeType;

    public string fileExtension = string.Empty;
}
