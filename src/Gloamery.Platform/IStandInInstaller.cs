using Gloamery.Engine;

namespace Gloamery.Platform;

/// <summary>
/// The device side of a game world: what answers the system's calls to the Java bridge, the vendor
/// SDKs and the haptics motor. The desktop program passes the desktop stand-ins, tests the same
/// stand-ins with settings of their own; the game never knows which.
/// </summary>
public interface IStandInInstaller
{
    /// <summary>
    /// Installs into <paramref name="runtime"/>, once, on the main thread, after the runtime's modules
    /// exist and before the service framework starts. Disposing the result removes what was installed.
    /// </summary>
    IDisposable Install(EngineRuntime runtime);
}
