namespace Gloamery.EngineKit;

/// <summary>
/// The pieces a hostile tester damages a file or an answer with, and the check that a reader fed them
/// logged only short lines that none of the input could break or forge. Each reader's tests splice
/// these into documents of its own shape.
/// </summary>
public static class HostileText
{
    /// <summary>The longest log message a damaged input may give (paths included).</summary>
    public const int LineBound = 1000;

    /// <summary>What a forged log line starts with; a reader that logs it raw starts a line with it.</summary>
    public const string Forged = "2099-01-01 00:00:00.000Z Error   forged";

    /// <summary>Text that would start a forged line of the log: <c>"\n" + Forged + "\n"</c>.</summary>
    public const string ForgedLine = "\n" + Forged + "\n";

    /// <summary>A JSON string escape of <see cref="ForgedLine"/> (valid JSON that reads back as it).</summary>
    public const string ForgedLineEscaped = @"\n" + Forged + @"\n";

    /// <summary>A lone high surrogate as a real character, not an escape (only a string in memory can hold one).</summary>
    public const string LoneSurrogate = "\uD800";

    /// <summary>5,000,000 characters of one letter.</summary>
    public static string Flood(char c = 'x') => new(c, 5_000_000);

    /// <summary>Arrays nested <paramref name="depth"/> deep.</summary>
    public static string Nested(int depth = 200_000) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// What is wrong with the logged <paramref name="messages"/>, one text per fault (empty when all are
    /// fine): a message longer than <see cref="LineBound"/>, one with more line breaks than the
    /// <paramref name="breaks"/> its own text holds, one with a carriage return or NUL, or one in which
    /// a line starts with <see cref="Forged"/>.
    /// </summary>
    public static List<string> Problems(IEnumerable<string> messages, int breaks = 0)
    {
        var problems = new List<string>();
        foreach (var message in messages)
        {
            var head = message.Length > 200 ? message[..200] + "…" : message;
            var lines = message.Split('\n');
            if (message.Length > LineBound)
            {
                problems.Add($"{message.Length} chars: {head}");
            }
            else if (lines.Length - 1 > breaks || message.Contains('\r') || message.Contains('\0'))
            {
                problems.Add($"{lines.Length} lines: {head}");
            }
            else if (lines.Any(l => l.StartsWith(Forged, StringComparison.Ordinal)))
            {
                problems.Add($"a forged line: {head}");
            }
        }

        return problems;
    }
}
