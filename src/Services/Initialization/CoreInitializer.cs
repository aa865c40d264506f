using System.Reflection;
using System.Runtime.CompilerServices;
using Tavrin.Configuration;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Initialization;

/// <summary>
/// Starts the services of a container class strictly one after another in dependency order and stops them in
/// reverse. Any failure of a step ends the start as a failure; it never leaves the start hanging. Main thread only.
/// </summary>
public sealed class CoreInitializer
{
    private readonly Type coreClassType;
    private readonly Func<ServiceRegistry> registry;
    private List<CoreServiceInitializer>? services;
    private PropertyInfo[] containerProperties = Array.Empty<PropertyInfo>();
    private PropertyInfo? remoteConfigHandlerProperty;
    private IRemoteConfigHandler? remoteConfigHandler;
    private Action<bool>? pendingStartCallback;
    private Action? pendingStopCallback;
    private int currentIndex;
    private ServicesFacadeConfigNode? servicesFacadeConfig;

    /// <param name="coreClassType">The container class whose static properties receive the services.</param>
    /// <param name="registry">The service types to choose from, read at each start.</param>
    public CoreInitializer(Type coreClassType, Func<ServiceRegistry> registry)
    {
        this.coreClassType = coreClassType ?? throw new ArgumentNullException(nameof(coreClassType));
        this.registry = registry ?? throw new ArgumentNullException(nameof(registry));
    }

    public bool IsInitialized { get; private set; }

    public bool IsInitializing { get; private set; }

    public bool IsDeinitializing { get; private set; }

    /// <summary>The loaded configuration; null until the first load and after a stop.</summary>
    public Config? Config { get; private set; }

    /// <summary>The service records in start order once sorted; null before a start and after a stop.</summary>
    public IReadOnlyList<CoreServiceInitializer>? Services => services;

    /// <summary>The "servicesFacade" node of the loaded configuration.</summary>
    public ServicesFacadeConfigNode ServicesFacadeConfig =>
        servicesFacadeConfig ??= Config?.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.ConfigKey) ?? new ServicesFacadeConfigNode();

    /// <summary>
    /// Loads the configuration (the cached process configuration) into the initializer and the container's
    /// configuration property, once.
    /// </summary>
    /// <exception cref="ArgumentException">The container has no static property of the configuration type.</exception>
    public void LoadLocalConfiguration()
    {
        if (Config is not null)
            return;
        var property = FindContainerProperty(typeof(Config)) ?? throw new ArgumentException(
            $"Type '{coreClassType.FullName}' does not contain public static Config property and as such is not fit to be treated as 'Core' class.");
        var config = ConfigTools.LoadConfig();
        property.SetValue(null, config);
        Config = config;
    }

    /// <summary>Starts the services; <paramref name="callback"/> gets the result. Ignored while starting or started.</summary>
    public void Initialize(Action<bool>? callback)
    {
        if (IsInitialized)
        {
            Log.Warning("Core is already initialized. Cannot initialize it again until it's deinitialized.");
            return;
        }
        if (IsInitializing)
        {
            Log.Warning("Core is in process of initialization. Cannot Initialize it again until current initialization process fails or until it's deinitialized.");
            return;
        }
        IsInitializing = true;
        pendingStartCallback = callback;
        try
        {
            LoadLocalConfiguration();
            ReadContainerProperties();
            if (remoteConfigHandlerProperty is not null)
            {
                remoteConfigHandler = CreateRemoteConfigHandler(ServicesFacadeConfig.remoteConfigHandlerTypeName);
                if (remoteConfigHandler is not null)
                {
                    remoteConfigHandlerProperty.SetValue(null, remoteConfigHandler);
                    if (ServicesFacadeConfig.waitForRemoteConfig)
                    {
                        remoteConfigHandler.Initialize(StartServices);
                        return;
                    }
                    remoteConfigHandler.Initialize(null);
                }
            }
        }
        catch (Exception failure)
        {
            Fail("Core initialization failed while preparing the start:\n" + failure);
            return;
        }
        StartServices();
    }

    // Only a handler class of the application is constructed: the name comes from configuration, which patches can change.
    private static IRemoteConfigHandler? CreateRemoteConfigHandler(string typeName)
    {
        var type = ReflectionUtility.GetOwnConcreteTypeOf<IRemoteConfigHandler>(typeName);
        return type is null ? null : ReflectionUtility.CreateInstance(type) as IRemoteConfigHandler;
    }

    /// <summary>
    /// Stops the services in reverse start order, each after the previous one completed, then the
    /// remote-configuration handler; <paramref name="clearServiceInstances"/> also empties the container's properties.
    /// </summary>
    public void Deinitialize(bool clearServiceInstances, Action? callback)
    {
        if (!IsInitialized)
        {
            Log.Warning("Cannot start deinitialization process until Core is initialized.");
            callback?.Invoke();
            return;
        }
        if (IsDeinitializing)
        {
            Log.Warning("Core is being deinitialized. Cannot start another deinitialization process until current one is finished.");
            callback?.Invoke();
            return;
        }
        IsDeinitializing = true;
        pendingStopCallback = callback;
        Log.InfoFormat("Deinitializing Core class of type '{0}'", coreClassType.Name);
        StopFrom((services?.Count ?? 0) - 1, clearServiceInstances);
    }

    /// <summary>The instance of the first record in start order whose class is or derives from <typeparamref name="T"/>.</summary>
    /// <remarks>
    /// The record found is kept per class for the service list it came from: a list is never changed once built and
    /// its records' classes are settled before it is, so only a new list is searched again (per-frame callers ask
    /// for the same services over and over). The instance is read from the record each time.
    /// </remarks>
    public T? GetService<T>()
        where T : class
    {
        var list = services;
        if (list is null)
            return null;
        var found = ServiceLookup<T>.Last;
        if (found is null || !ReferenceEquals(found.List, list))
        {
            found = new ServiceLookup<T>(list, Search(list, typeof(T)));
            ServiceLookup<T>.Last = found;
        }
        return found.Record?.ServiceInstance as T;
    }

    private static CoreServiceInitializer? Search(List<CoreServiceInitializer> list, Type wanted)
    {
        foreach (var record in list)
        {
            if (record.ServiceType is { } type && wanted.IsAssignableFrom(type))
                return record;
        }
        return null;
    }

    private sealed class ServiceLookup<T>(List<CoreServiceInitializer> list, CoreServiceInitializer? record)
    {
        // Replaced whole, so a reader on another thread sees a list and its record together.
        public static volatile ServiceLookup<T>? Last;

        public List<CoreServiceInitializer> List { get; } = list;

        public CoreServiceInitializer? Record { get; } = record;
    }

    // The logger's categories name the calling method from the stack: kept out of line so that an inlining JIT
    // does not file these lines under their callers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StartServices()
    {
        List<CoreServiceInitializer> sorted;
        try
        {
            Exceptions.Initialize(Config?.GetPropertyTree(DiagnosticsConfig.ConfigKey));
            var (list, roleTypes) = BuildServiceList();
            if (FindMisconfiguredRole(list) is { } wrong)
            {
                Fail($"Core initialization failed. '{wrong.ServiceType}' is not an implementation of '{wrong.ServiceIdentifyingType}'. Invalid 'Services Facade Config'.");
                return;
            }
            var sorter = new ServiceDependencySorter(list, roleTypes);
            try
            {
                sorted = sorter.Sort();
            }
            catch (Exception failure)
            {
                throw new InvalidOperationException(
                    "Core initialization failed. Cyclic dependency between services found. " +
                    string.Format(System.Globalization.CultureInfo.InvariantCulture, "Details can be found in inner exception:\n'{0}'", failure),
                    failure);
            }
            if (!sorter.RequirementsMet)
            {
                services = sorted;
                IsInitializing = false;
                var callback = pendingStartCallback;
                pendingStartCallback = null;
                callback?.Invoke(false);
                return;
            }
            services = sorted;
            foreach (var record in sorted)
                record.CreateServiceInstance();
        }
        catch (Exception failure)
        {
            Fail(failure.Message + (failure.InnerException is null ? "\n" + failure.StackTrace : ""));
            return;
        }
        Log.InfoFormat("Service start order: {0}", string.Join(", ", sorted.Select(s => s.ServiceType?.Name)));
        currentIndex = 0;
        StartNext();
    }

    // A role's class comes from the configuration, so it may be of any kind; checked before sorting, where such a
    // class (declaring no required list) would otherwise show as depending on itself.
    private static CoreServiceInitializer? FindMisconfiguredRole(List<CoreServiceInitializer> list) =>
        list.Find(r => r is TypeConfigurableCoreServiceInitializer && r.ServiceType is { } type &&
                       (!r.ServiceIdentifyingType.IsAssignableFrom(type) || !typeof(ICoreService).IsAssignableFrom(type)));

    private (List<CoreServiceInitializer> List, List<Type> RoleTypes) BuildServiceList()
    {
        var collected = registry().Types;
        var roles = new List<Type>();
        foreach (var type in collected)
        {
            if (type.IsInterface && type.IsDefined(typeof(ServiceTypeKeyAttribute), false))
                roles.Add(type);
        }

        var roleRecords = new List<CoreServiceInitializer>();
        foreach (var role in roles)
        {
            var record = new TypeConfigurableCoreServiceInitializer(role, Config);
            record.Initialize();
            roleRecords.Add(record);
        }

        var list = new List<CoreServiceInitializer>();
        foreach (var type in collected)
        {
            if (type.IsInterface || type.IsAbstract || roles.Exists(r => r.IsAssignableFrom(type)))
                continue;
            var record = new TypeCoreServiceInitializer(type);
            record.Initialize();
            list.Add(record);
        }
        foreach (var record in roleRecords)
        {
            if (record.CanCreateInstance)
                list.Add(record);
        }

        foreach (var record in list)
            record.CorePropertyInfo = FindContainerProperty(record.ServiceIdentifyingType);
        return (list, roleRecords.ConvertAll(r => r.ServiceIdentifyingType));
    }

    private void StartNext()
    {
        // Iterative for services that finish at once; an asynchronous one resumes the loop from its completion.
        while (services is not null && currentIndex < services.Count)
        {
            var record = services[currentIndex];
            var completedSynchronously = false;
            var inCall = true;
            bool? result = null;
            record.InitializeService(value =>
            {
                if (inCall)
                {
                    completedSynchronously = true;
                    result = value;
                    return;
                }
                OnServiceFinished(record, value);
            });
            inCall = false;
            if (!completedSynchronously)
                return;
            if (!ContinueAfter(record, result!.Value))
                return;
        }
        if (services is not null && IsInitializing)
            Finish(true);
    }

    private void OnServiceFinished(CoreServiceInitializer record, bool result)
    {
        if (!IsInitializing || services is null || currentIndex >= services.Count || !ReferenceEquals(services[currentIndex], record))
            return;
        if (ContinueAfter(record, result))
            StartNext();
    }

    /// <summary>Applies the failure policy; true when the next service should start.</summary>
    private bool ContinueAfter(CoreServiceInitializer record, bool result)
    {
        Log.InfoFormat("Initialize service of type '{0}'", record.ServiceType);
        if (result || !record.FailCoreInitializationOnServiceInitializationFail ||
            ServicesFacadeConfig.ignoredInitializationFailureTypes?.Contains(record.ServiceType?.FullName ?? "") == true)
        {
            currentIndex++;
            return true;
        }
        Log.ErrorFormat("Core initialization failed. Service that failed to initialize is '{0}'", record.ServiceType?.FullName);
        Finish(false);
        return false;
    }

    private void Fail(string message)
    {
        Log.Error(message);
        Finish(false);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Finish(bool result)
    {
        Log.InfoFormat("'{0}' initialization finished with {1}.", coreClassType.Name, result ? "success" : "failure");
        IsInitializing = false;
        IsInitialized = result;
        currentIndex = 0;
        var callback = pendingStartCallback;
        pendingStartCallback = null;
        callback?.Invoke(result);
    }

    private void StopFrom(int index, bool clearServiceInstances)
    {
        while (index >= 0 && services is not null)
        {
            var record = services[index];
            Log.InfoFormat("Deinitialize service of type '{0}'", record.ServiceType);
            var inCall = true;
            var completedSynchronously = false;
            var next = index - 1;
            record.DeinitializeService(() =>
            {
                if (inCall)
                    completedSynchronously = true;
                else
                    StopFrom(next, clearServiceInstances);
            });
            inCall = false;
            if (!completedSynchronously)
                return;
            index = next;
        }
        StopRemoteConfigHandler(clearServiceInstances);
    }

    private void StopRemoteConfigHandler(bool clearServiceInstances)
    {
        if (remoteConfigHandler is { } handler)
        {
            var completed = false;
            try
            {
                handler.Deinitialize(() =>
                {
                    if (completed)
                        return;
                    completed = true;
                    FinishStop(clearServiceInstances);
                });
            }
            catch (Exception failure)
            {
                Log.ErrorFormat("The remote-configuration handler failed to stop:\n{0}", failure);
                if (!completed)
                {
                    completed = true;
                    FinishStop(clearServiceInstances);
                }
            }
            return;
        }
        FinishStop(clearServiceInstances);
    }

    private void FinishStop(bool clearServiceInstances)
    {
        remoteConfigHandlerProperty?.SetValue(null, null);
        remoteConfigHandler = null;
        if (clearServiceInstances && services is not null)
        {
            foreach (var record in services)
                record.ClearServiceInstance();
        }
        Config?.ClearWeakReferences();
        Config = null;
        servicesFacadeConfig = null;
        ReadContainerProperties();
        services = null;
        IsInitialized = false;
        IsDeinitializing = false;
        var callback = pendingStopCallback;
        pendingStopCallback = null;
        callback?.Invoke();
    }

    private void ReadContainerProperties()
    {
        containerProperties = coreClassType
            .GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(p => p.SetMethod is not null)
            .ToArray();
        remoteConfigHandlerProperty = Array.Find(containerProperties, p => p.PropertyType == typeof(IRemoteConfigHandler));
    }

    private PropertyInfo? FindContainerProperty(Type type)
    {
        if (containerProperties.Length == 0)
            ReadContainerProperties();
        return Array.Find(containerProperties, p => p.PropertyType == type);
    }
}
