using Gloamery.Engine;
using Gloamery.Platform.Desktop.Ads;
using Gloamery.Platform.Desktop.Haptics;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// Every desktop stand-in of the device side, installed into one world: the publisher's Android-side
/// libraries on the Java bridge, the vendor SDKs (ad network, attribution, social network), the device facilities (local notifications, store review) and the haptics sink. A new stand-in is added to <see cref="Install"/>.
/// After installation the parts are readable, so tests and tools can look at what the game asked for.
/// </summary>
public sealed class DesktopStandIns : IStandInInstaller, IDisposable
{
    private readonly StandInSettings? _settings;
    private EngineRuntime? _runtime;

    /// <summary>Stand-ins that read their settings from the config directory (null) or from <paramref name="settings"/>.</summary>
    public DesktopStandIns(StandInSettings? settings = null) => _settings = settings;

    /// <summary>The Java-side libraries; set by <see cref="Install"/>.</summary>
    public DesktopJavaLibraries? Libraries { get; private set; }

    /// <summary>The vendor SDKs; set by <see cref="Install"/>.</summary>
    public DesktopVendorSdks? Vendors { get; private set; }

    /// <summary>Local notifications and the store's review flow; set by <see cref="Install"/>.</summary>
    public DesktopDeviceFacilities? Facilities { get; private set; }

    /// <summary>The haptics sink; set by <see cref="Install"/>.</summary>
    public DesktopHaptics? Haptics { get; private set; }

    public IDisposable Install(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_runtime is not null)
        {
            throw new InvalidOperationException("These desktop stand-ins are already installed in a world: make a new DesktopStandIns for each world.");
        }

        _runtime = runtime;
        Libraries = DesktopJavaLibraries.Install(runtime, _settings);
        Vendors = DesktopVendorSdks.Install(Libraries.Context);
        Haptics = DesktopHaptics.Install(runtime);
        Facilities = DesktopDeviceFacilities.Install(Libraries.Context);
        return this;
    }

    public void Dispose()
    {
        Facilities?.Dispose();
        Vendors?.Dispose();
        Libraries?.Dispose();
        if (_runtime is not null && _runtime.TryGetModule<Gloamery.Platform.Haptics.HapticsModule>(out var haptics) && ReferenceEquals(haptics!.Device, Haptics))
        {
            haptics.Device = null;
        }
    }
}
