namespace Tavrin.Utilities;

/// <summary>Holds one map value, so that it can be read and written through a field of the value's class.</summary>
public sealed class DictionaryValue<T>
{
    public T value = default!;
}
