namespace Tavrin.FilteredLogger;

/// <summary>Role of the logger configurator: it hands out the loaded "logger" node.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/loggerConfiguratorServiceType", "Tavrin.FilteredLogger.LoggerConfiguratorService")]
[ServiceInitializationConfiguration(true)]
public interface ILoggerConfiguratorService : ICoreService
{
    /// <summary>The loaded "logger" node (defaults when the configuration has none).</summary>
    ILoggerOutputConfig LoggerOutputConfig { get; }
}
