namespace Tavrin;

/// <summary>Role of the activity service.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/activityModuleType", "Tavrin.ActivityService")]
[ServiceInitializationConfiguration(true)]
public interface IActivityService : ICoreService
{
}
