namespace Tavrin.Utilities;

/// <summary>A writable value that announces its changes.</summary>
public interface ISmartProperty<T> : IReadonlySmartProperty<T>
{
    new T Value { get; set; }

    /// <summary>Raised with the new and the old value after a real change.</summary>
    event Action<T, T>? ValueChangedFrom;
}
