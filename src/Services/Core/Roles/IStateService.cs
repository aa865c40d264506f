namespace Tavrin;

/// <summary>Role of the state service; no class fills it in this system.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/stateServiceType", "Tavrin.States.StateService")]
[ServiceInitializationConfiguration(true)]
public interface IStateService : ICoreService
{
}
