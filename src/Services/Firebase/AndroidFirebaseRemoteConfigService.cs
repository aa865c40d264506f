using Device.Java;
using Tavrin.FilteredLogger;
using Tavrin.Threading;

namespace Tavrin.Firebase;

/// <summary>
/// Drives the publisher's remote-configuration plugin: initializes it once, fetches on request and copies the
/// fetched pairs into <see cref="RemoteConfig"/>.
/// </summary>
/// <remarks>
/// The plugin answers on its own thread. The entries are read there; the dictionary is refilled and every event
/// raised on the main thread, so subscribers may touch scene objects and never see a half-filled dictionary.
/// </remarks>
[RequiredServices(typeof(IFirebaseService))]
public sealed class AndroidFirebaseRemoteConfigService : CoreService, IFirebaseRemoteConfigService
{
    public const string NativeClassName = "com.tavrin.firebase.remoteconfig.FirebaseRemoteConfigWrapper";
    public const string NativeListenerInterfaceName = "com.tavrin.firebase.remoteconfig.kestleproxy.KestleProxyListener";
    public const long MinimumFetchInterval = 3600;

    private readonly Dictionary<string, string> remoteConfig = new(StringComparer.Ordinal);
    private volatile JavaObject? plugin;
    private RemoteConfigListener? listener;

    public event Action? FirebaseRemoteConfigInitializedSuccessful;
    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;
    public event Action? RemoteConfigLoadingFailed;

    public bool IsRemoteConfigInitialized { get; private set; }

    public bool IsRemoteConfigLoaded => remoteConfig.Count > 0;

    public IReadOnlyDictionary<string, string> RemoteConfig => remoteConfig;

    protected override void Initialize()
    {
        using var pluginClass = new JavaClass(NativeClassName);
        plugin = pluginClass.CallStatic<JavaObject>("getInstance")
                 ?? throw new JavaException(JavaException.NullPointer, NativeClassName + ".getInstance() returned null");
        listener = new RemoteConfigListener(this);
        plugin.Call("setKestleProxyListener", listener);
        plugin.Call("initialize", MinimumFetchInterval);
    }

    protected override void Deinitialize()
    {
        IsRemoteConfigInitialized = false;
        listener?.Detach();
        listener = null;
        plugin?.Dispose();
        plugin = null;
    }

    public void FetchRemoteConfig()
    {
        LogStep(nameof(FetchRemoteConfig));
        plugin?.Call("fetch");
    }

    /// <summary>Plugin thread.</summary>
    internal void OnInitializeSucceeded() => ThreadUtility.ExecuteOnMainThread(() =>
    {
        if (IsStopped)
            return;
        IsRemoteConfigInitialized = true;
        LogStep("OnFirebaseRemoteConfigInitializedSuccessful");
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    });

    /// <summary>Plugin thread: reads the entries there, then refills and announces on the main thread.</summary>
    internal void OnFetchSucceeded()
    {
        LogStep("OnFetchSucceeded");
        List<KeyValuePair<string, string>> entries;
        try
        {
            entries = ReadEntries();
        }
        catch (Exception failure) when (failure is JavaException or ObjectDisposedException or InvalidOperationException)
        {
            Log.ErrorFormat("{0} could not read the fetched entries: {1}", GetType().Name, failure.Message);
            OnFetchFailed();
            return;
        }
        ThreadUtility.ExecuteOnMainThread(() =>
        {
            if (IsStopped)
                return;
            remoteConfig.Clear();
            foreach (var (key, value) in entries)
                remoteConfig[key] = value;
            LogStep("OnFirebaseRemoteConfigFetchedSuccessful");
            RemoteConfigLoadingSucceeded?.Invoke(remoteConfig);
        });
    }

    /// <summary>Plugin thread.</summary>
    internal void OnFetchFailed()
    {
        LogStep("OnFetchFailed");
        ThreadUtility.ExecuteOnMainThread(() =>
        {
            if (IsStopped)
                return;
            LogStep("OnFirebaseRemoteConfigFetchFailed");
            RemoteConfigLoadingFailed?.Invoke();
        });
    }

    // An answer still on its way to the main thread when the service stopped is dropped.
    private bool IsStopped => plugin is null;

    private List<KeyValuePair<string, string>> ReadEntries()
    {
        LogStep("GetRemoteConfigData");
        var source = plugin ?? throw new InvalidOperationException("The service was stopped.");
        using var list = source.Call<JavaObject>("getConfigEntries")
                         ?? throw new JavaException(JavaException.NullPointer, "getConfigEntries() returned null");
        var count = list.Call<int>("size");
        var entries = new List<KeyValuePair<string, string>>(count);
        for (var index = 0; index < count; index++)
        {
            using var entry = list.Call<JavaObject>("get", index);
            if (entry?.Get<string>("key") is not { } key)
                continue;
            entries.Add(new(key, entry.Get<string>("value") ?? ""));
        }
        return entries;
    }

    private void LogStep(string step) => Log.InfoFormat("{0} {1}.", GetType().Name, step);
}
