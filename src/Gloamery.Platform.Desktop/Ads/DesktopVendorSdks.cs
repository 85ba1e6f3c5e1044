using Gloamery.Platform.Ads;
using Gloamery.Platform.Java;

namespace Gloamery.Platform.Desktop.Ads;

/// <summary>
/// The vendor SDKs on the desktop, installed into a runtime's <see cref="VendorSdks"/>: the simulated
/// ad network, the attribution SDK, the game-analytics SDK and the social network SDK (with its audience-network settings
/// class and the Java reflection pieces on the bridge).
/// </summary>
public sealed class DesktopVendorSdks : IDisposable
{
    private readonly StandInContext context;
    private readonly List<JavaClassImplementation> classes;

    private DesktopVendorSdks(StandInContext context)
    {
        this.context = context;
        Ads = new SimulatedAdNetwork(context);
        Attribution = new DesktopAttribution(context);
        Social = new DesktopSocialSdk(context);
        GameAnalytics = new DesktopGameAnalytics(context);
        AudienceNetwork = new DesktopAudienceNetworkSettings(Social);
        classes = [AudienceNetwork, .. DesktopJavaReflection.All()];
    }

    public SimulatedAdNetwork Ads { get; }

    public DesktopAttribution Attribution { get; }

    public DesktopSocialSdk Social { get; }

    public DesktopGameAnalytics GameAnalytics { get; }

    public DesktopAudienceNetworkSettings AudienceNetwork { get; }

    /// <summary>Installs the three SDKs and their Java classes with the shared stand-in context.</summary>
    public static DesktopVendorSdks Install(StandInContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var sdks = new DesktopVendorSdks(context);
        var module = context.Runtime.GetModule<VendorSdks>();
        module.Mediation = sdks.Ads;
        module.Attribution = sdks.Attribution;
        module.Social = sdks.Social;
        module.GameAnalytics = sdks.GameAnalytics;
        var bridge = context.Runtime.GetModule<JavaBridgeModule>();
        foreach (var c in sdks.classes)
        {
            bridge.Register(c);
        }

        return sdks;
    }

    public void Dispose()
    {
        Ads.Dispose();
        Attribution.Dispose();
        Social.Dispose();
        if (context.Runtime.TryGetModule<VendorSdks>(out var module) && module is not null && ReferenceEquals(module.Mediation, Ads))
        {
            module.Mediation = null;
            module.Attribution = null;
            module.Social = null;
            module.GameAnalytics = null;
        }

        if (context.Runtime.TryGetModule<JavaBridgeModule>(out var bridge) && bridge is not null)
        {
            foreach (var c in classes)
            {
                bridge.Unregister(c.ClassName);
            }
        }
    }
}
