namespace Tavrin;

/// <summary>
/// The activity service: it reads its node and reports success at once. Its other work goes through the state
/// and plug-ins services, which this system does not have, so it never acts.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(FilteredLogger.ILoggerConfiguratorService), typeof(IStateService), typeof(IUIService))]
public sealed class ActivityService : AsyncCoreService, IActivityService
{
    public ActivityConfig? Config { get; private set; }

    public override void Initialize(Action<bool> callback)
    {
        Config = Core.Config?.GetDeserializedPropertyTree<ActivityConfig>(ActivityConfig.ConfigKey) ?? new ActivityConfig();
        callback(true);
    }

    public override void Deinitialize(Action callback) => callback();
}
