namespace Tavrin.Serialization.PropertyList;

/// <summary>A property list's <c>dict</c>: its keys in the order written, each with its value.</summary>
public sealed class PropertyListDictionary : Dictionary<string, object?>
{
    public PropertyListDictionary()
        : base(StringComparer.Ordinal)
    {
    }

    /// <summary>The text form of the value under <paramref name="key"/> (<see cref="PropertyListReader.TextOf"/>), or empty when absent.</summary>
    public string GetText(string key) => TryGetValue(key, out var value) ? PropertyListReader.TextOf(value) : "";
}
