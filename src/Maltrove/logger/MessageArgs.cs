/*
 * Holds a format string and its arguments so that the cost of formatting is paid only when
 * GetMessage is called. The constructors with arguments chain to a shorter one and then set
 * argsCount, which alone decides which fields GetMessage reads.
 */
using System.Globalization;

namespace Maltrove.FilteredLogger;

/// <summary>A deferred format call, formatted only for sinks that take the message.</summary>
public struct MessageArgs
{
    /// <summary>
    /// Marks the array form in argsCount; it must differ from 0 to 3, which count single arguments.
    /// </summary>
    public const short ArrayArgsCount = 32767;

    public string format;
    public object? arg1;
    public object? arg2;
    public object? arg3;
    public short argsCount;
    public object?[]? parameters;

    /// <summary>
    /// Leaves argsCount at 0, so GetMessage returns the text without parsing it and braces such as
    /// {0} stay literal.
    /// </summary>
    public MessageArgs(string format)
    {
        this.format = format;
    }

    public MessageArgs(string format, object? arg1)
        : this(format)
    {
        this.arg1 = arg1;
        argsCount = 1;
    }

    public MessageArgs(string format, object? arg1, object? arg2)
        : this(format, arg1)
    {
        this.arg2 = arg2;
        argsCount = 2;
    }

    public MessageArgs(string format, object? arg1, object? arg2, object? arg3)
        : this(format, arg1, arg2)
    {
        this.arg3 = arg3;
        argsCount = 3;
    }

    public MessageArgs(string format, object?[]? parameters)
        : this(format)
    {
        this.parameters = parameters;
        argsCount = ArrayArgsCount;
    }

    /// <summary>The formatted text; a format without arguments comes back unchanged.</summary>
    public readonly string GetMessage() => argsCount switch
    {
        1 => string.Format(CultureInfo.InvariantCulture, format, arg1),
        2 => string.Format(CultureInfo.InvariantCulture, format, arg1, arg2),
        3 => string.Format(CultureInfo.InvariantCulture, format, arg1, arg2, arg3),
        ArrayArgsCount => string.Format(CultureInfo.InvariantCulture, format, parameters ?? []),
        _ => format,
    };
}
