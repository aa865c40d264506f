namespace Tavrin.Utilities;

/// <summary>A value that announces its changes.</summary>
public interface IReadonlySmartProperty<T>
{
    T Value { get; }

    /// <summary>Raised with the new value after a real change.</summary>
    event Action<T>? ValueChanged;
}
