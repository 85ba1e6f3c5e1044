using Maltrove.Config;
using Maltrove.Plugins;

namespace Maltrove.Initialization;

/// <summary>
/// Applies configuration patches that the plug-ins module's remote values carry under a configured
/// key, once the container has started and again after each of that module's downloads. The plug-ins
/// module is absent from this program, so no patch arrives this way.
/// </summary>
public class PluginsRemoteConfigHandler : IRemoteConfigHandler
{
    private PluginsRemoteHandlerConfig? config;
    private IPluginsService? plugins;

    public void Initialize(Action? configDownloadedCallback)
    {
        config = Core.Config?.GetDeserializedPropertyTree<PluginsRemoteHandlerConfig>(PluginsRemoteHandlerConfig.ConfigKey) ?? new PluginsRemoteHandlerConfig();
        if (!string.IsNullOrEmpty(config.coreDiffKey))
        {
            Core.InitializationSucceeded += OnCoreInitialized;
        }

        configDownloadedCallback?.Invoke();
    }

    public void Deinitialize(Action? callback)
    {
        Core.InitializationSucceeded -= OnCoreInitialized;
        if (plugins is not null)
        {
            plugins.RemoteConfigDownloaded -= ApplyPatch;
            plugins = null;
        }

        callback?.Invoke();
    }

    private void OnCoreInitialized()
    {
        plugins = Core.GetService<IPluginsService>();
        if (plugins is null || !plugins.IsInitialized)
        {
            plugins = null;
            return;
        }

        ApplyPatch();
        plugins.RemoteConfigDownloaded += ApplyPatch;
    }

    private void ApplyPatch()
    {
        var text = config is null ? null : plugins?.GetRemoteString(config.coreDiffKey);
        if (!string.IsNullOrEmpty(text))
        {
            ConfigTools.ApplyPatch(text, true);
        }
    }
}
