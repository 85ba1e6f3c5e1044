using System.Reflection;
using Gloamery.Engine;
using Gloamery.Platform.Desktop;

namespace Gloamery.Desktop;

/// <summary>
/// The engine load hook of the desktop program: installs the desktop stand-ins of the device-side
/// libraries and starts the service framework over the program's assemblies, before the first scene.
/// </summary>
public static class ServiceStartup
{
    /// <summary>The program's assemblies that hold services, loaded here so discovery misses none.</summary>
    public static readonly IReadOnlyList<string> ServiceAssemblyNames = ["Maltrove", "Maltrove.CrossPromo", "Velmora.Brightloop", "Gloamery"];

    /// <summary>Runs once on the main thread, after the runtime exists and before the first scene loads.</summary>
    public static DesktopJavaLibraries Run(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
#if DEBUG
        // Development builds show the framework's Info lines (each service as it starts).
        Maltrove.Engine.Application.IsDevelopmentBuild = true;
#endif
        var libraries = DesktopJavaLibraries.Install(runtime);
        Core.InitializationSucceeded += () => EngineLog.Info("Service framework: InitializationSucceeded.");
        Core.InitializationFailed += () => EngineLog.Error("Service framework: InitializationFailed (see the errors above).");
        Core.OnEngineLoaded(ServiceAssemblyNames.Select(name => Assembly.Load(new AssemblyName(name))));
        return libraries;
    }
}
