using System.Reflection;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Initialization;

/// <summary>
/// One candidate service of a start-up: its implementation class, identifying type, declared lists, instance and
/// the start or stop in flight. Main thread only.
/// </summary>
public abstract class CoreServiceInitializer
{
    private Action<bool>? startCallback;
    private Action? stopCallback;

    /// <summary>The running instance, once created.</summary>
    public ICoreService? ServiceInstance { get; private set; }

    /// <summary>The <see cref="Core"/> property whose type is the identifying type, if any.</summary>
    public PropertyInfo? CorePropertyInfo { get; internal set; }

    /// <summary>Services that must exist exactly once; null when the class declares no list (which differs from an empty one).</summary>
    public IReadOnlyList<(string Name, Type? Type)>? RequiredServices { get; private set; }

    /// <summary>Services that must start first when present; null when the class declares no list.</summary>
    public IReadOnlyList<(string Name, Type? Type)>? InitializeAfterServices { get; private set; }

    public bool IsServiceInitialized { get; private set; }

    public IAsyncCoreService? AsyncService => ServiceInstance as IAsyncCoreService;

    /// <summary>The implementation class, or null when none was found.</summary>
    public abstract Type? ServiceType { get; }

    /// <summary>The type the service is known by: its role or identifying interface, else its class.</summary>
    public abstract Type ServiceIdentifyingType { get; }

    /// <summary>Whether the implementation class is known.</summary>
    public bool CanCreateInstance => ServiceType is not null;

    /// <summary>From the identifying type's <see cref="ServiceInitializationConfigurationAttribute"/>, else the class's; false without one.</summary>
    public bool FailCoreInitializationOnServiceInitializationFail =>
        (ServiceIdentifyingType.GetCustomAttribute<ServiceInitializationConfigurationAttribute>(false) ??
         ServiceType?.GetCustomAttribute<ServiceInitializationConfigurationAttribute>(false))?.FailCoreInitializationOnServiceInitializationFail ?? false;

    /// <summary>Reads the declared lists of the implementation class (older attribute forms when the newer are absent).</summary>
    public virtual void Initialize()
    {
        if (ServiceType is not { } type)
            return;
        RequiredServices = (type.GetCustomAttribute<RequiredServicesAttribute>(false) as ServiceTypeListAttribute ??
                            type.GetCustomAttribute<RequiredModulesAttribute>(false))?.Resolve();
        InitializeAfterServices = (type.GetCustomAttribute<InitializeAfterServicesAttribute>(false) as ServiceTypeListAttribute ??
                                   type.GetCustomAttribute<InitializeAfterModulesAttribute>(false))?.Resolve();
    }

    /// <summary>Whether <paramref name="dependency"/> names this service (its class or identifying type, or an obsolete related type).</summary>
    public bool Matches(Type? dependency)
    {
        if (dependency is null)
            return false;
        if (dependency == ServiceType || dependency == ServiceIdentifyingType)
            return true;
        return dependency.IsDefined(typeof(ObsoleteAttribute), false) &&
               (dependency.IsAssignableFrom(ServiceIdentifyingType) || ServiceIdentifyingType.IsAssignableFrom(dependency));
    }

    /// <summary>Creates the instance (once), subscribes to an asynchronous one and stores it in <see cref="Core"/>.</summary>
    public virtual void CreateServiceInstance()
    {
        if (ServiceInstance is not null || ServiceType is not { } type)
            return;
        object? created;
        try
        {
            created = ReflectionUtility.CreateInstance(type);
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("Cannot create service of type '{0}':\n{1}", type.FullName, failure.InnerException ?? failure);
            return;
        }
        if (created is not ICoreService service || !ServiceIdentifyingType.IsInstanceOfType(created))
        {
            Exceptions.Throw(new InvalidOperationException(
                $"'{type}' is not an implementation of '{ServiceIdentifyingType}'. Invalid 'Services Facade Config'."));
            if (created is ICoreService kept)
                ServiceInstance = kept;
            return;
        }
        ServiceInstance = service;
        if (service is IAsyncCoreService async)
        {
            async.InitializationSucceeded += OnAsyncSucceeded;
            async.InitializationFailed += OnAsyncFailed;
            async.Deinitialized += OnAsyncDeinitialized;
        }
        CorePropertyInfo?.SetValue(null, service);
    }

    /// <summary>Drops the instance and clears its <see cref="Core"/> property.</summary>
    public virtual void ClearServiceInstance()
    {
        if (ServiceInstance is IAsyncCoreService async)
        {
            async.InitializationSucceeded -= OnAsyncSucceeded;
            async.InitializationFailed -= OnAsyncFailed;
            async.Deinitialized -= OnAsyncDeinitialized;
        }
        if (ServiceInstance is not null && CorePropertyInfo is not null && ReferenceEquals(CorePropertyInfo.GetValue(null), ServiceInstance))
            CorePropertyInfo.SetValue(null, null);
        ServiceInstance = null;
    }

    /// <summary>
    /// Starts the service and calls back with the result: at once for a synchronous one (a throw counts as
    /// failure), on its success or failure event for an asynchronous one.
    /// </summary>
    public void InitializeService(Action<bool> callback)
    {
        if (IsServiceInitialized)
        {
            callback(true);
            return;
        }
        if (ServiceInstance is null)
        {
            callback(false);
            return;
        }
        if (AsyncService is not null)
        {
            startCallback = callback;
            Log.InfoFormat("Will initialize service asynchronously: {0}", ServiceIdentifyingType.Name);
            if (!TryRun(ServiceInstance.Initialize, "initializing"))
                FinishStart(false);
            return;
        }

        if (ServiceType?.Name != "EditorLoggerConfiguratorService")
            Log.InfoFormat("Will initialize service synchronously: {0}", ServiceIdentifyingType.Name);
        var ran = TryRun(ServiceInstance.Initialize, "initializing");
        IsServiceInitialized = ran && ServiceInstance.IsInitialized;
        callback(IsServiceInitialized);
    }

    /// <summary>Stops the service and calls back once it is stopped (for an asynchronous one, on its stop event).</summary>
    public void DeinitializeService(Action callback)
    {
        IsServiceInitialized = false;
        if (ServiceInstance is null)
        {
            callback();
            return;
        }
        if (AsyncService is not null)
        {
            stopCallback = callback;
            if (!TryRun(ServiceInstance.Deinitialize, "deinitializing"))
                FinishStop();
            return;
        }
        TryRun(ServiceInstance.Deinitialize, "deinitializing");
        callback();
    }

    public override string ToString() => (ServiceType?.FullName ?? "null") + " - " + GetType().Name;

    private bool TryRun(Action action, string what)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("Service '{0}' failed while {1}:\n{2}", ServiceType?.FullName, what, failure);
            return false;
        }
    }

    private void OnAsyncSucceeded()
    {
        IsServiceInitialized = true;
        FinishStart(true);
    }

    private void OnAsyncFailed()
    {
        IsServiceInitialized = false;
        FinishStart(false);
    }

    private void FinishStart(bool result)
    {
        var callback = startCallback;
        startCallback = null;
        callback?.Invoke(result);
    }

    private void OnAsyncDeinitialized() => FinishStop();

    private void FinishStop()
    {
        var callback = stopCallback;
        stopCallback = null;
        callback?.Invoke();
    }
}
