using Tavrin.Configuration;

namespace Tavrin.Initialization;

/// <summary>The "PluginsRemoteHandlerConfig" node.</summary>
public sealed class PluginsRemoteHandlerConfig : ConfigNode
{
    public const string ConfigKey = "PluginsRemoteHandlerConfig";

    /// <summary>The remote key of the configuration patch; empty turns the handler off.</summary>
    public string coreDiffKey = "";

    public override string Key => ConfigKey;
}
