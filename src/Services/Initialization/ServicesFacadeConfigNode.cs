using Tavrin.Configuration;

namespace Tavrin.Initialization;

/// <summary>The "servicesFacade" node: automatic start, the remote-configuration handler, role classes, tolerated failures.</summary>
public sealed class ServicesFacadeConfigNode : ConfigNode
{
    public const string ConfigKey = "servicesFacade";

    /// <summary>Start the container at engine load (default true); otherwise game code calls <see cref="Core.Initialize()"/>.</summary>
    public bool initializeCoreAutomatically = true;

    public string remoteConfigHandlerTypeName = "Tavrin.Initialization.PluginsRemoteConfigHandler";

    /// <summary>Hold the services' start until the remote-configuration handler calls back (default false).</summary>
    public bool waitForRemoteConfig;

    public ServicesConfig servicesConfig = new();

    /// <summary>Full class names whose failed start never fails the whole start-up.</summary>
    public List<string> ignoredInitializationFailureTypes = new();

    public override string Key => ConfigKey;

    public override bool SupportsCache => false;
}
