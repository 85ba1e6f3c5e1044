using System.Net;
using System.Net.Sockets;

namespace Gloamery.Engine.Net;

/// <summary>
/// Which kind of network an IP address lies in, as the redirect check tells them apart. Every kind
/// but <see cref="Public"/> names addresses that only reach this machine or a network near it.
/// </summary>
public enum AddressKind
{
    /// <summary>Anything not listed below: an address on the internet.</summary>
    Public,

    /// <summary>127.0.0.0/8 and ::1: this machine.</summary>
    Loopback,

    /// <summary>10/8, 172.16/12, 192.168/16, the carrier-grade shared 100.64/10, fc00::/7 and the old site-local fec0::/10.</summary>
    Private,

    /// <summary>169.254/16 and fe80::/10 (among them the cloud metadata address).</summary>
    LinkLocal,

    /// <summary>0.0.0.0/8 and ::, which a connection takes to mean this machine.</summary>
    Unspecified,

    /// <summary>Multicast, broadcast and the blocks set aside for protocols and benchmarks: no server of the internet is there.</summary>
    Reserved,
}

/// <summary>Classifies addresses by <see cref="AddressKind"/>, and says where a redirect may lead.</summary>
public static class AddressKinds
{
    /// <summary>
    /// The kind of <paramref name="address"/>. An IPv6 address that carries an IPv4 one (mapped
    /// ::ffff:a.b.c.d, the old compatible ::a.b.c.d, the NAT64 prefix 64:ff9b::/96) has the kind of
    /// the IPv4 address it carries.
    /// </summary>
    public static AddressKind Of(IPAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            return OfIPv4(address);
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return AddressKind.Reserved;
        }

        if (address.IsIPv4MappedToIPv6)
        {
            return OfIPv4(address.MapToIPv4());
        }

        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        if (bytes[..15].IndexOfAnyExcept((byte)0) < 0)
        {
            return bytes[15] switch
            {
                0 => AddressKind.Unspecified,
                1 => AddressKind.Loopback,
                _ => AddressKind.Reserved,
            };
        }

        if (bytes[..12].IndexOfAnyExcept((byte)0) < 0 || IsNat64(bytes))
        {
            return OfIPv4(new IPAddress(bytes[12..]));
        }

        if (bytes[0] == 0xff)
        {
            return AddressKind.Reserved;
        }

        if (address.IsIPv6LinkLocal)
        {
            return AddressKind.LinkLocal;
        }

        return address.IsIPv6UniqueLocal || address.IsIPv6SiteLocal ? AddressKind.Private : AddressKind.Public;
    }

    /// <summary>
    /// Why a redirect sent by a server at <paramref name="origin"/> may not lead to
    /// <paramref name="target"/>, or null when it may: a target address that is not public must be
    /// of the one kind every origin address is (loopback to loopback, private to private). An empty
    /// origin counts as public.
    /// </summary>
    public static string? RedirectRefusal(IReadOnlyCollection<IPAddress> origin, IReadOnlyCollection<IPAddress> target)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(target);
        var kinds = origin.Select(Of).Distinct().ToList();
        if (kinds.Count == 0)
        {
            kinds.Add(AddressKind.Public);
        }

        foreach (var address in target)
        {
            var kind = Of(address);
            if (kind != AddressKind.Public && (kinds.Count != 1 || kinds[0] != kind))
            {
                var from = kinds.Count == 1 ? Describe(kinds[0]) : "addresses of several kinds";
                return $"{address} is {Describe(kind)} and the redirect came from {from}";
            }
        }

        return null;
    }

    /// <summary>The kind in a log line's words ("a private address").</summary>
    internal static string Describe(AddressKind kind) => kind switch
    {
        AddressKind.Loopback => "a loopback address",
        AddressKind.Private => "a private address",
        AddressKind.LinkLocal => "a link-local address",
        AddressKind.Unspecified => "an unspecified address",
        AddressKind.Reserved => "a reserved address",
        _ => "a public address",
    };

    // 64:ff9b::/96, the well-known prefix a NAT64 gateway translates to the IPv4 address in its last four bytes.
    private static bool IsNat64(ReadOnlySpan<byte> bytes) =>
        bytes[0] == 0x00 && bytes[1] == 0x64 && bytes[2] == 0xff && bytes[3] == 0x9b && bytes[4..12].IndexOfAnyExcept((byte)0) < 0;

    private static AddressKind OfIPv4(IPAddress address)
    {
        Span<byte> b = stackalloc byte[4];
        address.TryWriteBytes(b, out _);
        return b[0] switch
        {
            0 => AddressKind.Unspecified,
            127 => AddressKind.Loopback,
            10 => AddressKind.Private,
            100 when (b[1] & 0xc0) == 64 => AddressKind.Private,
            169 when b[1] == 254 => AddressKind.LinkLocal,
            172 when (b[1] & 0xf0) == 16 => AddressKind.Private,
            192 when b[1] == 168 => AddressKind.Private,
            192 when b[1] == 0 && b[2] == 0 => AddressKind.Reserved,
            198 when (b[1] & 0xfe) == 18 => AddressKind.Reserved,
            >= 224 => AddressKind.Reserved,
            _ => AddressKind.Public,
        };
    }
}
