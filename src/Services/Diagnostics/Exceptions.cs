using Tavrin.Configuration;
using Tavrin.Utilities;

namespace Tavrin.Diagnostics;

/// <summary>
/// The throw-or-report switch for invalid calls and broken invariants of the framework. While on,
/// <see cref="Throw"/> raises the error; while off it raises <see cref="WouldThrow"/>, writes the error to the
/// engine's console and lets the caller go on. Off until <see cref="Initialize"/>, which start-up calls with the
/// configuration's "diagnostics" node before any service starts.
/// </summary>
public static class Exceptions
{
    private const string ThrowExceptionsPath = "throwExceptions";

    private static SmartProperty<string>? watched;
    private static volatile bool throwExceptions;

    /// <summary>Raised instead of throwing while the switch is off.</summary>
    public static event Action<Exception>? WouldThrow;

    /// <summary>Whether <see cref="Throw"/> raises errors now.</summary>
    public static bool ThrowsExceptions => throwExceptions;

    /// <summary>
    /// Follows the "throwExceptions" property of <paramref name="diagnostics"/>: on exactly when its text,
    /// lower-cased, is "true". Without the tree or the property the switch is on.
    /// </summary>
    public static void Initialize(PropertyTree? diagnostics)
    {
        Deinitialize();
        var property = diagnostics?.GetProperty(ThrowExceptionsPath) ?? new SmartProperty<string>("true");
        watched = property;
        property.ValueChanged += OnValueChanged;
        OnValueChanged(property.Value);
    }

    /// <summary>Stops following the property; the switch keeps its last state.</summary>
    public static void Deinitialize()
    {
        if (watched is not null)
            watched.ValueChanged -= OnValueChanged;
        watched = null;
    }

    /// <summary>Raises <paramref name="error"/> while the switch is on; otherwise reports it and returns.</summary>
    public static void Throw(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (throwExceptions)
            throw error;
        WouldThrow?.Invoke(error);
        EngineConsole.Error("Exception has not been thrown! " + error);
    }

    /// <summary>Back to the state before start-up: switch off, nothing watched, no subscribers. For tests.</summary>
    public static void Reset()
    {
        Deinitialize();
        throwExceptions = false;
        WouldThrow = null;
    }

    private static void OnValueChanged(string? value) =>
        throwExceptions = string.Equals(value?.ToLowerInvariant(), "true", StringComparison.Ordinal);
}
