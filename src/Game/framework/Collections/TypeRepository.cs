namespace Brannoc;

/// <summary>One value per class: values of <typeparamref name="TValue"/> keyed by their exact class.</summary>
public class TypeRepository<TValue> where TValue : class
{
    private readonly Dictionary<Type, TValue> data;

    public TypeRepository() => data = [];

    public TypeRepository(Dictionary<Type, TValue> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = data;
    }

    /// <summary>The value of class <typeparamref name="T"/>.</summary>
    /// <exception cref="KeyNotFoundException">No value of that class is held.</exception>
    public T Get<T>() where T : TValue =>
        data.TryGetValue(typeof(T), out var value) ? (T)value : throw new KeyNotFoundException($"No {typeof(T).Name} is held.");

    public bool HasType<T>() where T : TValue => data.ContainsKey(typeof(T));

    /// <summary>Adds <paramref name="value"/> unless a value of its class is held; true when added.</summary>
    public bool TryCreateData(TValue value) => data.TryAdd(Key(value), value);

    /// <summary>Replaces the value of <paramref name="value"/>'s class only when one is held; true when replaced.</summary>
    public bool OverrideData(TValue value)
    {
        var key = Key(value);
        if (!data.ContainsKey(key))
            return false;
        data[key] = value;
        return true;
    }

    /// <summary>Removes the value held for <paramref name="value"/>'s class, if any.</summary>
    public bool Remove(TValue value) => data.Remove(Key(value));

    private static Type Key(TValue value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.GetType();
    }
}
