namespace Gloamery.Engine.Video;

/// <summary>
/// Where a player's pictures come from. Opened once (possibly on another thread); afterwards asked
/// on the main thread for the frame to show.
/// </summary>
internal abstract class VideoFrameSource : IDisposable
{
    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public double FrameRate { get; protected set; }

    public long FrameCount { get; protected set; }

    /// <summary>Reads what is needed to know size, rate and length. Throws <see cref="VideoException"/> on failure. Any thread.</summary>
    public abstract void Open();

    /// <summary>
    /// The RGBA pixels (rows from the top) of <paramref name="frame"/>, or of the nearest earlier frame
    /// available yet, with its index; false when nothing can be shown yet. Main thread.
    /// </summary>
    public abstract bool TryGetFrame(long frame, out ReadOnlyMemory<byte> pixels, out long shown);

    /// <summary>A failure found while streaming (main thread), or null.</summary>
    public virtual string? TakeError() => null;

    public virtual void Dispose()
    {
    }
}
