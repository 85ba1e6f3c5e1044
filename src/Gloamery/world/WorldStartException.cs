namespace Gloamery;

/// <summary>
/// The world could not be put together because a shipped file it reads at start is broken (the
/// framework configuration). The message is one line that names the file and what is wrong there.
/// </summary>
public sealed class WorldStartException : Exception
{
    public WorldStartException()
    {
    }

    public WorldStartException(string message)
        : base(message)
    {
    }

    public WorldStartException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
