namespace Gloamery.Engine.Net;

/// <summary>How far a download has come.</summary>
/// <param name="BytesReceived">Bytes written so far.</param>
/// <param name="TotalBytes">The announced length, when the server gave one.</param>
public readonly record struct DownloadProgress(long BytesReceived, long? TotalBytes)
{
    /// <summary>0 to 1; stays 0 until the end when the length is unknown.</summary>
    public float Fraction => TotalBytes is > 0 ? Math.Clamp((float)BytesReceived / TotalBytes.Value, 0f, 1f) : 0f;
}
