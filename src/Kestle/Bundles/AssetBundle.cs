namespace Kestle;

/// <summary>
/// A bundle of assets loaded from a file. The stand-in keeps the file's bytes; a bundle is named after its
/// file, and one file is loaded at most once until its bundle is unloaded.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private static readonly Dictionary<string, AssetBundle> Loaded = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static TaskCompletionSource? loadsHeld;
    private static int loadsRunning;

    private readonly byte[] content;

    private AssetBundle(string path, byte[] content)
    {
        FilePath = path;
        this.content = content;
        Name = Path.GetFileName(path);
    }

    /// <summary>The full path it was loaded from.</summary>
    public string FilePath { get; }

    public ReadOnlySpan<byte> Content => content;

    public bool IsLoaded { get; private set; } = true;

    /// <summary>
    /// Starts loading the bundle file on a worker thread; the operation's bundle is null when the file is
    /// missing, unreadable or already loaded.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = System.IO.Path.GetFullPath(path);
        Task held;
        lock (Gate)
            held = loadsHeld?.Task ?? Task.CompletedTask;
        LoadBegan();
        return new AssetBundleCreateRequest(Task.Run(async () =>
        {
            try
            {
                await held.ConfigureAwait(false);
                return Load(fullPath);
            }
            finally
            {
                LoadEnded();
            }
        }));
    }

    /// <summary>For tests: loads started from now on stay in progress until <see cref="ReleaseLoads"/>.</summary>
    public static void HoldLoads()
    {
        lock (Gate)
            loadsHeld ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Lets the held loads go on.</summary>
    public static void ReleaseLoads()
    {
        TaskCompletionSource? held;
        lock (Gate)
        {
            held = loadsHeld;
            loadsHeld = null;
        }
        held?.TrySetResult();
    }

    /// <summary>Loads started and not yet over; an abandoned one counts until its bundle has been let go. For tests.</summary>
    public static int LoadsRunning => Volatile.Read(ref loadsRunning);

    /// <summary>The bundles loaded now.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (Gate)
            return Loaded.Values.ToList();
    }

    /// <summary>Unloads the bundle; objects loaded from it stay when <paramref name="unloadAllLoadedObjects"/> is false.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (Gate)
        {
            if (!IsLoaded)
                return;
            IsLoaded = false;
            Loaded.Remove(FilePath);
        }
    }

    /// <summary>Unloads every bundle and lets held loads go. For tests.</summary>
    public static void UnloadAll()
    {
        ReleaseLoads();
        lock (Gate)
        {
            foreach (var bundle in Loaded.Values)
                bundle.IsLoaded = false;
            Loaded.Clear();
        }
    }

    internal static void LoadBegan() => Interlocked.Increment(ref loadsRunning);

    internal static void LoadEnded() => Interlocked.Decrement(ref loadsRunning);

    private static AssetBundle? Load(string fullPath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        lock (Gate)
        {
            if (Loaded.ContainsKey(fullPath))
                return null;
            var bundle = new AssetBundle(fullPath, bytes);
            Loaded.Add(fullPath, bundle);
            return bundle;
        }
    }
}
