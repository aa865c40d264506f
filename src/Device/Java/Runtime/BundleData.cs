namespace Device.Java.Runtime;

/// <summary>
/// The contents of an android.os.Bundle: keys in the order first put, each with a bool, int, long, float, double
/// or string value (or null). Any thread.
/// </summary>
internal sealed class BundleData
{
    private readonly List<KeyValuePair<string, object?>> entries = [];

    public int Count
    {
        get
        {
            lock (entries)
                return entries.Count;
        }
    }

    public IReadOnlyList<KeyValuePair<string, object?>> Snapshot()
    {
        lock (entries)
            return [.. entries];
    }

    public void Put(string key, object? value)
    {
        lock (entries)
        {
            var index = entries.FindIndex(e => e.Key == key);
            if (index >= 0)
                entries[index] = new(key, value);
            else
                entries.Add(new(key, value));
        }
    }

    public bool TryGet(string key, out object? value)
    {
        lock (entries)
        {
            var index = entries.FindIndex(e => e.Key == key);
            value = index >= 0 ? entries[index].Value : null;
            return index >= 0;
        }
    }

    public void Remove(string key)
    {
        lock (entries)
            entries.RemoveAll(e => e.Key == key);
    }

    public void Clear()
    {
        lock (entries)
            entries.Clear();
    }

    public void CopyFrom(BundleData other)
    {
        foreach (var entry in other.Snapshot())
            Put(entry.Key, entry.Value);
    }
}
