namespace Tavrin;

/// <summary>Role of the plug-ins service; no class fills it in this system.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/pluginsServiceType", "Tavrin.Plugins.PluginsService")]
[ServiceInitializationConfiguration(true)]
public interface IPluginsService : ICoreService
{
}
