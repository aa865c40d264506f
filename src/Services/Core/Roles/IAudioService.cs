namespace Tavrin;

/// <summary>Role of the audio service; no class fills it in this system.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/audioServiceType", "Tavrin.Audio.AudioService")]
[ServiceInitializationConfiguration(true)]
public interface IAudioService : ICoreService
{
}
