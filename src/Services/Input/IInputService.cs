namespace Tavrin.Input;

/// <summary>Role of the input service: the UI event dispatcher.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/inputServiceType", "Tavrin.Input.InputService")]
[ServiceInitializationConfiguration(true)]
public interface IInputService : ICoreService
{
}
