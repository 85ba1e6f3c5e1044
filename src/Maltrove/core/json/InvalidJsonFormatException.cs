namespace Maltrove;

/// <summary>Raised by the JSON parser for text that is not JSON it accepts.</summary>
public class InvalidJsonFormatException : Exception
{
    public InvalidJsonFormatException()
    {
    }

    public InvalidJsonFormatException(string message)
        : base(message)
    {
    }

    public InvalidJsonFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
