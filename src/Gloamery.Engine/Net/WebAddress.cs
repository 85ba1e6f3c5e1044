namespace Gloamery.Engine.Net;

/// <summary>The one check every outgoing web address passes: absolute http or https with a host.</summary>
public static class WebAddress
{
    /// <summary>
    /// Parses <paramref name="text"/> as an absolute http or https address. Anything else (files,
    /// other schemes, relative paths, control characters) is refused with a reason.
    /// </summary>
    public static bool TryParse(string? text, out Uri address, out string error)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the address is empty";
            return false;
        }

        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                error = "the address contains a control character";
                return false;
            }
        }

        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed))
        {
            error = "the address is not an absolute web address";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            error = $"only http and https addresses are allowed, not {parsed.Scheme}";
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            error = "the address has no host";
            return false;
        }

        address = parsed;
        error = "";
        return true;
    }

    /// <summary>A short form of an address for log lines (never the query, which may carry tokens; controls escaped).</summary>
    public static string ForLog(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }

        var cut = text.IndexOfAny(['?', '#']);
        var shown = cut >= 0 ? text[..cut] + "?…" : text;
        return LogText.Escape(shown.Length > 160 ? shown[..160] + "…" : shown);
    }
}
