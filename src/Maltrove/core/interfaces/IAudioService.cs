namespace Maltrove.Audio;

/// <summary>The audio module (no implementation in this program).</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/audioServiceType", "Maltrove.Audio.AudioService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAudioService : ICoreService
{
}
