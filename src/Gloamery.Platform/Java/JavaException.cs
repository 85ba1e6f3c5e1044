namespace Gloamery.Platform.Java;

/// <summary>A call through the Java bridge failed: no such class, method or field, or a wrong answer type.</summary>
public sealed class JavaException : Exception
{
    public JavaException()
    {
    }

    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
