namespace Tavrin;

/// <summary>Role of a date and time provider; no class fills it in this system.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/dateTimeServiceType", "")]
[ServiceInitializationConfiguration(false)]
public interface IDateTimeProviderService : ICoreService
{
}
