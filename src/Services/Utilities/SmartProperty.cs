namespace Tavrin.Utilities;

/// <summary>
/// An observable value. Writing <see cref="Value"/> stores and announces only a real change (by the type's
/// default equality); the hook <see cref="ValueChange"/> runs first, then <see cref="ValueChanged"/>,
/// <see cref="ValueChangedFrom"/> and <see cref="SmartPropertyValueChanged"/>, in this order.
/// </summary>
public class SmartProperty<T> : ISmartProperty<T>, ISmartProperty
{
    private T value;

    public SmartProperty() => value = default!;

    public SmartProperty(T value) => this.value = value;

    public event Action<T>? ValueChanged;
    public event Action<T, T>? ValueChangedFrom;
    public event Action<ISmartProperty>? SmartPropertyValueChanged;

    public T Value
    {
        get => value;
        set
        {
            var old = this.value;
            if (Update(value))
                OnValueChanged(old);
        }
    }

    public object? ContentObject
    {
        get => value;
        set => Value = (T)value!;
    }

    /// <summary>Stores a different value without announcing it; true when it changed.</summary>
    public bool Update(T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(value, newValue))
            return false;
        value = newValue;
        return true;
    }

    /// <summary>Announces a change made earlier with <see cref="Update"/>.</summary>
    public void SendUpdateEvent(T oldValue) => OnValueChanged(oldValue);

    /// <summary>Called first on every announced change; empty by default.</summary>
    protected virtual void ValueChange()
    {
    }

    private void OnValueChanged(T oldValue)
    {
        ValueChange();
        ValueChanged?.Invoke(value);
        ValueChangedFrom?.Invoke(value, oldValue);
        SmartPropertyValueChanged?.Invoke(this);
    }

    public static implicit operator T(SmartProperty<T>? property) => property is null ? default! : property.value;

    public static implicit operator SmartProperty<T>(T value) => new(value);

    public override string ToString() => value?.ToString() ?? "null";
}
