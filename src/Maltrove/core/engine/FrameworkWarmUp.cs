using System.Reflection;
using Maltrove.Config;
using Maltrove.FilteredLoggerConfigurator;
using Maltrove.Utility;

namespace Maltrove.Engine;

/// <summary>
/// Reading the framework's first start would otherwise do on the main thread, done ahead on a worker
/// while the main thread is busy elsewhere (the window opening): the service assemblies are loaded
/// and their types listed once (the type cache the start looks services up in), and the built-in
/// configuration text is parsed with the nodes the start reads first, so those readers are compiled
/// when the start runs. It only reads: the start still loads, checks and reports everything itself.
/// </summary>
public static class FrameworkWarmUp
{
    /// <summary>Runs the reading ahead; any thread. Failures are left for the start to report.</summary>
    public static void Run(IEnumerable<string> serviceAssemblyNames)
    {
        ArgumentNullException.ThrowIfNull(serviceAssemblyNames);
        try
        {
            foreach (var name in serviceAssemblyNames)
            {
                Assembly.Load(new AssemblyName(name));
            }

            _ = ReflectionUtility.GetAllTypes();
            if (ConfigTools.LoadTextResource(ConfigTools.ConfigResourcePath) is { Length: > 0 } text)
            {
                var config = new Config.Config(Json.GetPropertyTreeFromJson(text));
                _ = config.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.ConfigKey);
                _ = config.GetDeserializedPropertyTree<DiagnosticsConfig>(DiagnosticsConfig.ConfigKey);
                _ = config.GetDeserializedPropertyTree<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.ConfigKey);
            }
        }
#pragma warning disable CA1031 // reading ahead is best effort: the real start meets the same problem and reports it
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
