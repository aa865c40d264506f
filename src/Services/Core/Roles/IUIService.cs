namespace Tavrin;

/// <summary>Role of the window service; no class fills it in this system.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/uiModuleType", "Tavrin.UI.WindowsService")]
[ServiceInitializationConfiguration(true)]
public interface IUIService : ICoreService
{
}
