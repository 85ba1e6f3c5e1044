using System.Text.RegularExpressions;
using Gloamery.EngineKit.Net;

namespace Gloamery.TestKit.Net;

/// <summary>
/// The connectivity probe of test worlds: one loopback server for the whole test process that answers
/// every request with 200, so a failed ad is reported as online without a test reaching the internet
/// (the shipped property list names a public page).
/// </summary>
public static partial class LoopbackProbe
{
    public const string Key = "connectivity_probe_url";

    private static readonly Lazy<LoopbackHttpServer> Server = new(() => new LoopbackHttpServer(_ => new Reply(200, "ok")));

    /// <summary>The probe's address on the loopback server.</summary>
    public static string Url => Server.Value.Url("/probe");

    /// <summary>The property list with its probe address pointed at <see cref="Url"/>; one without the key is refused.</summary>
    public static string? Pointed(string? plist)
    {
        if (plist is null)
        {
            return null;
        }

        var pointed = ProbeEntry().Replace(plist, m => m.Groups[1].Value + Url + m.Groups[2].Value, 1);
        return ReferenceEquals(pointed, plist) || pointed == plist
            ? throw new InvalidOperationException($"The SDK property list has no '{Key}' entry; a test world would probe the internet.")
            : pointed;
    }

    [GeneratedRegex(@"(<key>connectivity_probe_url</key>\s*<string>)[^<]*(</string>)")]
    private static partial Regex ProbeEntry();
}
