using Gloamery.Engine;
using Gloamery.Platform.Java;

namespace Velmora.Brightloop;

/// <summary>
/// The device's country as a two-letter code: the native utility library answers the three-letter
/// ISO code, which the SDK's own table turns into ISO 3166-1 alpha-2 ("US" for anything it does not list).
/// </summary>
public sealed class DeviceRegionMechanism : Component
{
    public const string FallbackRegion = "US";

    /// <summary>Three-letter code to two-letter code; the withdrawn "SCG" maps to "CS".</summary>
    public static readonly IReadOnlyDictionary<string, string> Iso3ToIso2 = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["AFG"] = "AF", ["ALB"] = "AL", ["ARE"] = "AE", ["ARG"] = "AR", ["ARM"] = "AM", ["AUS"] = "AU", ["AUT"] = "AT", ["AZE"] = "AZ",
        ["BEL"] = "BE", ["BGD"] = "BD", ["BGR"] = "BG", ["BHR"] = "BH", ["BIH"] = "BA", ["BLR"] = "BY", ["BLZ"] = "BZ", ["BOL"] = "BO",
        ["BRA"] = "BR", ["BRN"] = "BN", ["CAN"] = "CA", ["CHE"] = "CH", ["CHL"] = "CL", ["CHN"] = "CN", ["COL"] = "CO", ["CRI"] = "CR",
        ["CZE"] = "CZ", ["DEU"] = "DE", ["DNK"] = "DK", ["DOM"] = "DO", ["DZA"] = "DZ", ["ECU"] = "EC", ["EGY"] = "EG", ["ESP"] = "ES",
        ["EST"] = "EE", ["ETH"] = "ET", ["FIN"] = "FI", ["FRA"] = "FR", ["FRO"] = "FO", ["GBR"] = "GB", ["GEO"] = "GE", ["GRC"] = "GR",
        ["GRL"] = "GL", ["GTM"] = "GT", ["HKG"] = "HK", ["HND"] = "HN", ["HRV"] = "HR", ["HUN"] = "HU", ["IDN"] = "ID", ["IND"] = "IN",
        ["IRL"] = "IE", ["IRN"] = "IR", ["IRQ"] = "IQ", ["ISL"] = "IS", ["ISR"] = "IL", ["ITA"] = "IT", ["JAM"] = "JM", ["JOR"] = "JO",
        ["JPN"] = "JP", ["KAZ"] = "KZ", ["KEN"] = "KE", ["KGZ"] = "KG", ["KHM"] = "KH", ["KOR"] = "KR", ["KWT"] = "KW", ["LAO"] = "LA",
        ["LBN"] = "LB", ["LBY"] = "LY", ["LIE"] = "LI", ["LKA"] = "LK", ["LTU"] = "LT", ["LUX"] = "LU", ["LVA"] = "LV", ["MAC"] = "MO",
        ["MAR"] = "MA", ["MCO"] = "MC", ["MDV"] = "MV", ["MEX"] = "MX", ["MKD"] = "MK", ["MLT"] = "MT", ["MNE"] = "ME", ["MNG"] = "MN",
        ["MYS"] = "MY", ["NGA"] = "NG", ["NIC"] = "NI", ["NLD"] = "NL", ["NOR"] = "NO", ["NPL"] = "NP", ["NZL"] = "NZ", ["OMN"] = "OM",
        ["PAK"] = "PK", ["PAN"] = "PA", ["PER"] = "PE", ["PHL"] = "PH", ["POL"] = "PL", ["PRI"] = "PR", ["PRT"] = "PT", ["PRY"] = "PY",
        ["QAT"] = "QA", ["ROU"] = "RO", ["RUS"] = "RU", ["RWA"] = "RW", ["SAU"] = "SA", ["SCG"] = "CS", ["SEN"] = "SN", ["SGP"] = "SG",
        ["SLV"] = "SV", ["SRB"] = "RS", ["SVK"] = "SK", ["SVN"] = "SI", ["SWE"] = "SE", ["SYR"] = "SY", ["THA"] = "TH", ["TJK"] = "TJ",
        ["TKM"] = "TM", ["TTO"] = "TT", ["TUN"] = "TN", ["TUR"] = "TR", ["TWN"] = "TW", ["UKR"] = "UA", ["URY"] = "UY", ["USA"] = "US",
        ["UZB"] = "UZ", ["VEN"] = "VE", ["VNM"] = "VN", ["YEM"] = "YE", ["ZAF"] = "ZA", ["ZWE"] = "ZW",
    };

    /// <summary>The two-letter code of <paramref name="iso3"/> (upper-cased first), or "US".</summary>
    public static string ConvertISO3ToISO2(string? iso3) =>
        iso3 is not null && Iso3ToIso2.TryGetValue(iso3.Trim().ToUpperInvariant(), out var iso2) ? iso2 : FallbackRegion;

    /// <summary>The device country through the native utility library; "US" when it cannot be read.</summary>
    public string GetDeviceLocalization()
    {
        try
        {
            using var utils = new JavaClass(AndroidUtils.UtilsClassName);
            using var instance = utils.CallStatic<JavaObject>("instance");
            return ConvertISO3ToISO2(instance?.CallStatic<string>("getISOCountry"));
        }
        catch (JavaException e)
        {
            EngineLog.Warning($"The device country could not be read: {e.Message}");
            return FallbackRegion;
        }
    }
}
