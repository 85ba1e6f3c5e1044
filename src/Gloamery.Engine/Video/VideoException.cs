namespace Gloamery.Engine.Video;

/// <summary>A video that cannot be opened or decoded; its message is what the error event carries.</summary>
public sealed class VideoException : Exception
{
    public VideoException()
    {
    }

    public VideoException(string message)
        : base(message)
    {
    }

    public VideoException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
