using Gloamery.Engine;

namespace Gloamery.Platform.Ads;

/// <summary>
/// The vendor SDKs of a runtime: ad mediation, attribution, the social network and game analytics. The composition
/// root installs them (the desktop program its stand-ins); a runtime without them behaves like a
/// device whose SDKs never start: no ads load, no attribution arrives.
/// </summary>
public sealed class VendorSdks : EngineModule
{
    /// <summary>The module of the current runtime.</summary>
    public static VendorSdks Current => EngineRuntime.Current.GetModule<VendorSdks>();

    public IMediationSdk? Mediation { get; set; }

    public IAttributionSdk? Attribution { get; set; }

    public ISocialSdk? Social { get; set; }

    public IGameAnalyticsSdk? GameAnalytics { get; set; }

    protected override void Detach()
    {
        Mediation = null;
        Attribution = null;
        Social = null;
        GameAnalytics = null;
    }
}
