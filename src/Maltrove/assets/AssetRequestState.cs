namespace Maltrove.Assets;

/// <summary>Where an asset request is: made or ended, fetching its file, or turning the file into an object.</summary>
public enum AssetRequestState
{
    Idle = 0,
    Downloading = 1,
    Loading = 2,
}
