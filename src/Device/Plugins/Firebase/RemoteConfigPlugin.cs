using Device.Java;
using Device.Java.Runtime;

namespace Device.Plugins.Firebase;

/// <summary>
/// The remote-configuration wrapper, <see cref="ClassName"/>: static getInstance(); on the instance
/// setKestleProxyListener(listener), initialize(long minimumFetchIntervalSeconds), fetch() and getConfigEntries(),
/// a java.util.List of entries with the text fields "key" and "value". The listener hears InitializeSucceeded(),
/// FetchSucceeded() and FetchFailed() on the plugin's thread.
/// </summary>
/// <remarks>
/// A fetch reads <see cref="DefaultsFile"/> (when set) and lays the overrides over it; on success those become the
/// entries getConfigEntries() returns, each key once. A fetch fails when asked to, before initialize(), or when the
/// defaults file is missing or unreadable (<see cref="LastFetchError"/> says why); a failed fetch keeps the
/// entries of the last successful one.
/// </remarks>
public sealed class RemoteConfigPlugin : SimulatedPlugin
{
    public const string ClassName = "com.tavrin.firebase.remoteconfig.FirebaseRemoteConfigWrapper";
    public const string ListenerInterface = "com.tavrin.firebase.remoteconfig.kestleproxy.KestleProxyListener";
    public const string EntryClassName = "com.tavrin.firebase.remoteconfig.ConfigEntry";

    private readonly object gate = new();
    private readonly List<KeyValuePair<string, string>> overrides = [];
    private List<KeyValuePair<string, string>> active = [];
    private string? defaultsFile;
    private bool failFetches;
    private int failuresToCome;
    private bool initialized;
    private long? minimumFetchInterval;
    private int fetchCount;
    private string? lastFetchError;
    private readonly ListenerSlot listener = new();

    internal RemoteConfigPlugin(PluginHost host)
        : base("firebase-remote-config", host)
    {
    }

    /// <summary>The JSON defaults file fetches read; null fetches the overrides alone.</summary>
    public string? DefaultsFile
    {
        get { lock (gate) return defaultsFile; }
        set { lock (gate) defaultsFile = value; }
    }

    /// <summary>While set, every fetch fails.</summary>
    public bool FailFetches
    {
        get { lock (gate) return failFetches; }
        set { lock (gate) failFetches = value; }
    }

    public bool IsInitialized
    {
        get { lock (gate) return initialized; }
    }

    /// <summary>The value given to initialize(); null before.</summary>
    public long? MinimumFetchIntervalSeconds
    {
        get { lock (gate) return minimumFetchInterval; }
    }

    /// <summary>Fetches answered, successful or not.</summary>
    public int FetchCount
    {
        get { lock (gate) return fetchCount; }
    }

    /// <summary>Why the last fetch failed; null when it succeeded (or none ran).</summary>
    public string? LastFetchError
    {
        get { lock (gate) return lastFetchError; }
    }

    /// <summary>The entries of the last successful fetch, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ActiveEntries
    {
        get { lock (gate) return [.. active]; }
    }

    /// <summary>Makes the next <paramref name="count"/> fetches fail.</summary>
    public void FailNextFetches(int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (gate)
            failuresToCome = count;
    }

    /// <summary>A value that later fetches deliver over the defaults file's.</summary>
    public void SetOverride(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
            RemoteConfigDefaults.Put(overrides, key, value);
    }

    public void RemoveOverride(string key)
    {
        lock (gate)
            overrides.RemoveAll(e => e.Key == key);
    }

    public void ClearOverrides()
    {
        lock (gate)
            overrides.Clear();
    }

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        var entryClass = new JvmClassBuilder(EntryClassName)
            .Field("key", JavaType.String)
            .Field("value", JavaType.String)
            .Build();
        yield return entryClass;

        var cls = new JvmClassBuilder(ClassName)
            .Singleton(ListenerInterface, listener)
            .Void("initialize", [JavaType.Long], call =>
            {
                lock (gate)
                    minimumFetchInterval = call.GetLong(0);
                Post(Delays.Connect, () =>
                {
                    lock (gate)
                        initialized = true;
                    listener.Notify("InitializeSucceeded");
                });
            })
            .Void("fetch", [], _ => Post(Delays.Network, Fetch))
            .Method("getConfigEntries", JavaType.Reference(JavaNames.List), [], call =>
            {
                List<KeyValuePair<string, string>> entries;
                lock (gate)
                    entries = active;
                return JavaUtilClasses.NewList(call.Vm, entries.Select(e => (object?)new JvmObject(entryClass).With("key", e.Key).With("value", e.Value)));
            })
            .Build();
        yield return cls;
    }

    private void Fetch()
    {
        string? error;
        lock (gate)
        {
            fetchCount++;
            if (!initialized)
            {
                error = "fetch() before initialize()";
            }
            else if (failFetches || failuresToCome > 0)
            {
                error = "the fetch was set to fail";
                failuresToCome = Math.Max(0, failuresToCome - 1);
            }
            else
            {
                error = null;
            }
        }

        List<KeyValuePair<string, string>>? entries = null;
        if (error is null)
        {
            try
            {
                entries = Collect();
            }
            // InvalidOperationException: a key or text that is not valid UTF-16 (a lone surrogate escape).
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException
                                       or InvalidOperationException or ArgumentException or NotSupportedException)
            {
                error = $"cannot read the defaults file: {e.Message}";
            }
        }

        lock (gate)
        {
            lastFetchError = error;
            if (entries is not null)
                active = entries;
        }
        listener.Notify(error is null ? "FetchSucceeded" : "FetchFailed");
    }

    private List<KeyValuePair<string, string>> Collect()
    {
        string? path;
        List<KeyValuePair<string, string>> layered;
        lock (gate)
        {
            path = defaultsFile;
            layered = [.. overrides];
        }
        var entries = path is null ? [] : RemoteConfigDefaults.Read(path);
        foreach (var (key, value) in layered)
            RemoteConfigDefaults.Put(entries, key, value);
        return entries;
    }
}
