namespace Maltrove.Initialization;

/// <summary>Receives remote configuration patches for the framework configuration.</summary>
public interface IRemoteConfigHandler
{
    /// <summary>Starts the handler; <paramref name="configDownloadedCallback"/> (when given) runs when it is ready.</summary>
    void Initialize(Action? configDownloadedCallback);

    void Deinitialize(Action? callback);
}
