using Tavrin.Configuration;
using Tavrin.FilteredLogger.Configuration;

namespace Tavrin.FilteredLogger;

/// <summary>
/// Hands out the loaded "logger" node. Its start and stop complete at once and do not change the logger, which
/// applies the node itself when it is created.
/// </summary>
[RequiredServices]
public sealed class LoggerConfiguratorService : AsyncCoreService, ILoggerConfiguratorService
{
    private LoggerConfiguratorConfigNode? node;

    public ILoggerOutputConfig LoggerOutputConfig =>
        node ??= ConfigTools.LoadConfig().GetDeserializedPropertyTree<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.ConfigKey);

    public override void Initialize(Action<bool> callback)
    {
        node = Core.Config?.GetDeserializedPropertyTree<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.ConfigKey);
        callback(true);
    }

    public override void Deinitialize(Action callback) => callback();
}
