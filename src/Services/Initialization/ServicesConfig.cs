namespace Tavrin.Initialization;

/// <summary>The implementation class chosen per role (full names); empty texts take the role's default class.</summary>
[Serializable]
public sealed class ServicesConfig
{
    public string activityModuleType = "";
    public string hostServiceType = "";
    public string loggerConfiguratorServiceType = "";
    public string localizationServiceType = "";
    public string inputServiceType = "";
    public string assetsServiceType = "";
    public string advertsServiceType = "";
    public string audioServiceType = "";
    public string dataServiceType = "";
    public string stateServiceType = "";
    public string uiModuleType = "";
    public string storeServiceType = "";
    public string pluginsServiceType = "";
    public string dateTimeServiceType = "";
}
