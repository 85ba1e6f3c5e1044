namespace Maltrove.FilteredLogger;

/// <summary>Message severities; filters are bit masks tested with AND against one message severity.</summary>
[Flags]
public enum Severity
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = 7,
}
