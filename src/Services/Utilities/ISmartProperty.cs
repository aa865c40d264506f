namespace Tavrin.Utilities;

/// <summary>The untyped view of a <see cref="SmartProperty{T}"/>.</summary>
public interface ISmartProperty
{
    object? ContentObject { get; set; }

    /// <summary>Raised with the property itself after a real change.</summary>
    event Action<ISmartProperty>? SmartPropertyValueChanged;
}
