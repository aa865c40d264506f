using Tavrin.Configuration;

namespace Tavrin.FilteredLogger.Configuration;

/// <summary>Turns the configuration's "logger" node into the logger's output configuration.</summary>
public sealed class LoggerConfiguratorOutputLoader : ILoggerOutputConfigLoader
{
    private LoggerConfiguratorConfigNode? node;

    public event Action<ILoggerOutputConfig, ILoggerOutputConfig>? LoggerOutputConfigChangedFrom;

    public bool AutogenerateCategories => node?.CurrentBuildSettings.autogenerateCategories ?? false;

    /// <summary>The "logger" node (defaults when absent, or when the configuration cannot be read at all).</summary>
    public ILoggerOutputConfig? Load()
    {
        LoggerConfiguratorConfigNode loaded;
        try
        {
            loaded = ConfigTools.LoadConfig().GetDeserializedPropertyTree<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.ConfigKey);
        }
        catch (Exception)
        {
            // The corruption was reported by the loader; logging must still work.
            loaded = new LoggerConfiguratorConfigNode();
        }
        loaded.Validate();
        if (node is not null)
            node.UpdatedExternally -= OnNodeUpdated;
        node = loaded;
        node.UpdatedExternally += OnNodeUpdated;
        return node;
    }

    private void OnNodeUpdated()
    {
        if (node is not null)
            LoggerOutputConfigChangedFrom?.Invoke(node, node);
    }
}
