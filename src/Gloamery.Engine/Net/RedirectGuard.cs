using System.Net;
using System.Net.Sockets;

namespace Gloamery.Engine.Net;

/// <summary>
/// Where a redirect may lead: to a loopback, private, link-local, unspecified or reserved address
/// only from an address of the same kind (loopback to loopback, a private server to its own
/// network), to a public address from anywhere. Host names are resolved and every address they give
/// counts. A redirect is checked before it is followed, so a refused target is never connected to,
/// and its connection goes to the addresses that were checked, not to what its name gives a moment
/// later. Each refusal writes one warning.
/// </summary>
internal static class RedirectGuard
{
    /// <summary>What a redirect hop's request carries: the addresses of its host that the check let through.</summary>
    public static readonly HttpRequestOptionsKey<IPAddress[]> Checked = new("Gloamery.RedirectChecked");

    /// <summary>
    /// Checks the redirect from <paramref name="from"/> to <paramref name="to"/>: no refusal when it
    /// may be followed (and then the target's addresses, which its connection is to use; none for a
    /// hop to the same host), else the refusal, already logged. A target name that cannot be
    /// resolved throws as the connection would.
    /// </summary>
    public static async Task<(string? Refusal, IPAddress[]? Target)> CheckAsync(Uri from, Uri to, CancellationToken token)
    {
        if (string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase))
        {
            return (null, null);
        }

        IPAddress[] origin;
        try
        {
            origin = await ResolveAsync(from.IdnHost, token).ConfigureAwait(false);
        }
        catch (SocketException)
        {
            // It answered, so only this lookup failed (a proxy resolves for us): counted as public, the strictest.
            origin = [];
        }

        var target = await ResolveAsync(to.IdnHost, token).ConfigureAwait(false);
        if (AddressKinds.RedirectRefusal(origin, target) is { } refusal)
        {
            return (Refuse(from, to, refusal), null);
        }

        return (null, target);
    }

    /// <summary>
    /// Opens the connection of every request: to the addresses a redirect hop was checked with, else
    /// to what the host resolves to, the first that answers.
    /// </summary>
    public static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var endpoint = context.DnsEndPoint;
        var request = context.InitialRequestMessage;

        // Through a proxy the connection goes to the proxy, which the redirect did not name.
        var addresses = request.Options.TryGetValue(Checked, out var checkedAddresses) && request.RequestUri is { } url
            && string.Equals(url.IdnHost, endpoint.Host.Trim('[', ']'), StringComparison.OrdinalIgnoreCase)
                ? checkedAddresses
                : await ResolveAsync(endpoint.Host, token).ConfigureAwait(false);
        if (Http.ConnectFilter is { } filter && addresses.FirstOrDefault(a => !filter(a)) is { } blocked)
        {
            throw new IOException($"connections to {blocked} are not allowed here");
        }

        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(addresses, endpoint.Port, token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static async Task<IPAddress[]> ResolveAsync(string host, CancellationToken token)
    {
        if (IPAddress.TryParse(host.Trim('[', ']'), out var literal))
        {
            return [literal];
        }

        var addresses = await Dns.GetHostAddressesAsync(host, token).ConfigureAwait(false);
        return addresses.Length > 0 ? addresses : throw new SocketException((int)SocketError.HostNotFound);
    }

    private static string Refuse(Uri from, Uri to, string why)
    {
        EngineLog.Warning($"Web request to \"{WebAddress.ForLog(from.ToString())}\" refused a redirect to \"{WebAddress.ForLog(to.ToString())}\": {why}.");
        return $"refused a redirect to {to.IdnHost}: {why}";
    }
}
