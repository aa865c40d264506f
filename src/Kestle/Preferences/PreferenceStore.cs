using System.Globalization;

namespace Kestle;

/// <summary>
/// Int, float and text values by key, kept in one file of a data folder.
/// </summary>
/// <remarks>
/// <para>A change returns at once; a background writer replaces the file <see cref="PreferenceStoreOptions.WriteDelay"/>
/// after the first unsaved change, taking every change made until then in one write. <see cref="Save"/> (also run
/// at pause and quit) and <see cref="Dispose"/> write synchronously. Every write replaces the file atomically, so a
/// crash leaves the previous or the new content, never a mix; a temporary file left by a crash is deleted unread.</para>
/// <para>A damaged file (not the format, wrong types) is moved aside under a time-stamped name with a logged error and
/// the store starts empty. A failed write is logged and retried, the values staying in memory.</para>
/// <para>The kinds stay apart: reading a key as another kind than it was set gives the default.
/// All members are thread-safe.</para>
/// <para>A text may be owed instead of set (<see cref="DeferText"/>): its owner makes it when the store needs it.</para>
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    private readonly object gate = new();
    private readonly object writeGate = new();

    // The writer's buffers, used under writeGate: the file is encoded without new buffers on every write.
    private readonly System.Text.StringBuilder encodeText = new(256);
    private readonly List<string> encodeKeys = [];
    private byte[] encodeBytes = [];
    private readonly Dictionary<string, PreferenceValue> values;
    private readonly TimeSpan writeDelay;
    private readonly ITimer timer;
    private bool dirty;
    private bool writeScheduled;
    private bool failureLogged;
    private bool disposed;

    /// <summary>Opens (or creates) the store's file in <paramref name="dataFolder"/>, creating the folder if needed.</summary>
    /// <exception cref="IOException">The file exists but cannot be read; nothing is changed then.</exception>
    public PreferenceStore(string dataFolder, PreferenceStoreOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        options ??= new PreferenceStoreOptions();
        if (string.IsNullOrEmpty(options.FileName) || Path.GetFileName(options.FileName) != options.FileName)
            throw new ArgumentException($"'{options.FileName}' is not a plain file name.", nameof(options));
        if (options.WriteDelay < TimeSpan.Zero)
            throw new ArgumentException("The write delay cannot be negative.", nameof(options));

        Directory.CreateDirectory(dataFolder);
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, options.FileName));
        TemporaryFilePath = FilePath + ".tmp";
        writeDelay = options.WriteDelay;
        values = Load(options.TimeProvider);
        timer = options.TimeProvider.CreateTimer(OnTimer, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>Where a write puts the new content before renaming it over <see cref="FilePath"/>.</summary>
    public string TemporaryFilePath { get; }

    /// <summary>Number of completed file writes. For tests.</summary>
    internal int WriteCount { get; private set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        MakeOwedTextBeforeRead(key);
        lock (gate)
            return values.ContainsKey(key);
    }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is not an int.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceValue.Kinds.Int, out var value) ? value.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceValue.Kinds.Float, out var value) ? value.Float : defaultValue;

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is not a text.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        MakeOwedTextBeforeRead(key);
        lock (gate)
            return values.TryGetValue(key, out var value) && value.Kind == PreferenceValue.Kinds.String ? value.TextValue : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    /// <summary>
    /// Sets the text under <paramref name="key"/> to these characters, kept in a buffer of the store's own that
    /// the next text for the key reuses; the same as <see cref="SetString"/> for every reader.
    /// </summary>
    internal bool SetText(string key, ReadOnlySpan<char> text)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool changed;
        lock (gate)
        {
            ThrowIfDisposed();
            changed = SetTextLocked(key, text);
        }
        AfterSet(key);
        return changed;
    }

    // Called under gate.
    private bool SetTextLocked(string key, ReadOnlySpan<char> text)
    {
        if (values.TryGetValue(key, out var old) && old.Kind == PreferenceValue.Kinds.String)
        {
            if (old.Buffer is { } buffer)
            {
                if (buffer.Matches(text))
                    return false;
                buffer.CopyFrom(text);
                MarkDirty();
                return true;
            }
            if (text.SequenceEqual(old.Text.AsSpan()))
                return false;
        }
        var fresh = new PreferenceText();
        fresh.CopyFrom(text);
        values[key] = PreferenceValue.Of(fresh);
        MarkDirty();
        return true;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            if (values.Remove(key))
                MarkDirty();
        }
        ForgetOwedText(key);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            if (values.Count > 0)
            {
                values.Clear();
                MarkDirty();
            }
        }
        ForgetOwedText(null);
    }

    /// <summary>Writes unsaved changes to the file now, on the calling thread. Does nothing when all is saved.</summary>
    /// <returns>False when the write failed (logged; the changes stay in memory and are retried).</returns>
    public bool Save()
    {
        lock (gate)
            ThrowIfDisposed();
        MakeOwedTextOnOwnersThread();
        return WritePending();
    }

    /// <summary>Writes unsaved changes and stops the background writer. Later use throws <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
        }
        timer.Dispose();
        WritePending();
    }

    private bool TryGet(string key, PreferenceValue.Kinds kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        MakeOwedTextBeforeRead(key);
        lock (gate)
            return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            if (!values.TryGetValue(key, out var old) || !old.Equals(value))
            {
                values[key] = value;
                MarkDirty();
            }
        }
        AfterSet(key);
    }

    // Called under gate.
    private void MarkDirty()
    {
        dirty = true;
        ScheduleWrite();
    }

    // Called under gate. Later changes join the scheduled write, so the first change is never delayed further.
    private void ScheduleWrite()
    {
        if (writeScheduled || disposed)
            return;
        writeScheduled = true;
        timer.Change(writeDelay, Timeout.InfiniteTimeSpan);
    }

    private void OnTimer(object? state)
    {
        lock (gate)
        {
            writeScheduled = false;
            if (AskForOwedText())
                return;
        }
        WritePending();
    }

    private bool WritePending()
    {
        // One write at a time, and each takes its snapshot inside the lock, so an older snapshot never
        // lands over a newer one.
        lock (writeGate)
        {
            int length;
            lock (gate)
            {
                if (!dirty)
                    return true;
                length = PreferenceFile.Encode(values, encodeText, encodeKeys, ref encodeBytes);
                dirty = false;
            }

            try
            {
                PreferenceFile.Replace(FilePath, TemporaryFilePath, encodeBytes.AsSpan(0, length));
                WriteCount++;
                failureLogged = false;
                return true;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                if (!failureLogged)
                    Debug.LogError($"Preferences: could not write {FilePath} ({error.Message}); the values are kept and the write is retried.");
                failureLogged = true;
                lock (gate)
                {
                    dirty = true;
                    ScheduleWrite();
                }
                return false;
            }
        }
    }

    private Dictionary<string, PreferenceValue> Load(TimeProvider time)
    {
        // A temporary file is only ever a write that did not finish: the rename never happened, so the
        // file itself still holds the last complete write.
        if (File.Exists(TemporaryFilePath))
            File.Delete(TemporaryFilePath);

        if (!File.Exists(FilePath))
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);

        var bytes = File.ReadAllBytes(FilePath);
        if (PreferenceFile.Decode(bytes, out var problem) is { } loaded)
            return loaded;

        var aside = MoveAside(time);
        Debug.LogError($"Preferences: {FilePath} is damaged ({problem}); moved it to {aside} and started with no preferences.");
        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    private string MoveAside(TimeProvider time)
    {
        var stamp = time.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{FilePath}.damaged-{stamp}-{n}";
        File.Move(FilePath, aside);
        return aside;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
