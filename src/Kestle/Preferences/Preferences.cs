namespace Kestle;

/// <summary>
/// The game's preferences: a static facade over the <see cref="PreferenceStore"/> opened at start-up with
/// <see cref="Open"/>. See <see cref="PreferenceStore"/> for how values reach the disk.
/// </summary>
public static class Preferences
{
    private static PreferenceStore? store;

    /// <summary>The open store.</summary>
    /// <exception cref="InvalidOperationException">No store is open.</exception>
    public static PreferenceStore Store =>
        Volatile.Read(ref store) ?? throw new InvalidOperationException("Preferences are not open: call Preferences.Open(dataFolder) at start-up.");

    /// <summary>True while a store is open.</summary>
    public static bool IsOpen => Volatile.Read(ref store) is not null;

    /// <summary>Opens the store of <paramref name="dataFolder"/>, saving and closing the one open before.</summary>
    public static PreferenceStore Open(string dataFolder, PreferenceStoreOptions? options = null)
    {
        // Saved before the new store reads its file, which may be the same one.
        SaveIfOpen();
        var opened = new PreferenceStore(dataFolder, options);
        Volatile.Read(ref store)?.MakeOwedTextOnOwnersThread();
        Interlocked.Exchange(ref store, opened)?.Dispose();
        return opened;
    }

    /// <summary>Saves and closes the open store, if any. Run at shutdown; tests use it as their reset.</summary>
    public static void Close()
    {
        // An owed text is made while the store can still be reached.
        Volatile.Read(ref store)?.MakeOwedTextOnOwnersThread();
        Interlocked.Exchange(ref store, null)?.Dispose();
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes unsaved changes to the disk now; false when the write failed (logged and retried).</summary>
    public static bool Save() => Store.Save();

    /// <summary>Writes unsaved changes if a store is open; what the engine runs at pause and quit.</summary>
    public static void SaveIfOpen()
    {
        try
        {
            Volatile.Read(ref store)?.Save();
        }
        catch (ObjectDisposedException)
        {
            // Closed by another thread meanwhile; closing saved it.
        }
    }
}
