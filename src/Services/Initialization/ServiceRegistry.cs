namespace Tavrin.Initialization;

/// <summary>
/// The ordered list of service types the container chooses from: role interfaces and service classes. The
/// order decides ties in the start order and is the same in every run.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly List<Type> types = new();

    public ServiceRegistry()
    {
    }

    public ServiceRegistry(IEnumerable<Type> types)
    {
        foreach (var type in types)
            Add(type);
    }

    public IReadOnlyList<Type> Types => types;

    /// <summary>Appends a role interface or service class; a type already listed keeps its place.</summary>
    public ServiceRegistry Add(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(ICoreService).IsAssignableFrom(type))
            throw new ArgumentException($"'{type.FullName}' does not implement {nameof(ICoreService)}.", nameof(type));
        if (!types.Contains(type))
            types.Add(type);
        return this;
    }

    public ServiceRegistry Add<T>()
        where T : ICoreService =>
        Add(typeof(T));

    /// <summary>The framework's own roles (in role order) and the service classes of this project.</summary>
    public static ServiceRegistry CreateDefault() => new([
        typeof(IActivityService),
        typeof(IHostService),
        typeof(FilteredLogger.ILoggerConfiguratorService),
        typeof(Localization.ILocalizationService),
        typeof(Input.IInputService),
        typeof(Assets.IAssetsService),
        typeof(IAdvertsService),
        typeof(IAudioService),
        typeof(IDataService),
        typeof(IStateService),
        typeof(IUIService),
        typeof(IStoreService),
        typeof(IPluginsService),
        typeof(IDateTimeProviderService),
        typeof(ActivityService),
        typeof(HostService),
        typeof(FilteredLogger.LoggerConfiguratorService),
        typeof(Input.InputService),
    ]);
}
