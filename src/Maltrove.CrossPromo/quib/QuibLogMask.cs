using System.Text.RegularExpressions;

namespace Maltrove.CrossPromo.Quib;

/// <summary>Keeps advertising identifiers out of the logs: the bodies the connector logs go through <see cref="Mask"/>.</summary>
internal static class QuibLogMask
{
    public const string Masked = "***";

    /// <summary>
    /// The body with the values of "idfa", "idfv", "tracking_idfa" and "tracking_idfv" replaced, and
    /// every other occurrence of the identifiers given (an echo in a server's answer) too.
    /// </summary>
    public static string Mask(string? body, params string?[] identifiers)
    {
        if (string.IsNullOrEmpty(body))
        {
            return body ?? string.Empty;
        }

        var masked = IdentifierMember().Replace(body, m => m.Groups["head"].Value + "\"" + Masked + "\"");
        foreach (var id in identifiers)
        {
            if (!string.IsNullOrEmpty(id) && id.Length >= 8)
            {
                masked = masked.Replace(id, Masked, StringComparison.OrdinalIgnoreCase);
            }
        }

        return masked;
    }

    // Made on first use rather than generated: a generated pattern is a type deriving from Regex, and
    // the start's scan of every service type would load the regular-expression engine for it. The
    // pattern lives in a holder class of its own, made the first time it is asked for.
    private static Regex IdentifierMember() => IdentifierMemberPattern.Value;

    private static class IdentifierMemberPattern
    {
        public static readonly Regex Value = new("(?<head>\"(?:tracking_)?idf[av]\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.CultureInvariant);
    }
}
