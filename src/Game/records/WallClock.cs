namespace Brannoc;

/// <summary>
/// The calendar clock of the dates the game stores (collection times and the like): the system's clock unless a
/// test or a headless run sets <see cref="Source"/>. Game time never comes from here; it is the engine's clock.
/// </summary>
public static class WallClock
{
    private static TimeProvider source = TimeProvider.System;

    /// <summary>Where the dates come from; the system's clock by default.</summary>
    public static TimeProvider Source
    {
        get => source;
        set => source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The current local time (kind <see cref="DateTimeKind.Local"/>).</summary>
    public static DateTime Now => source.GetUtcNow().UtcDateTime.ToLocalTime();

    /// <summary>The current time in UTC.</summary>
    public static DateTime UtcNow => source.GetUtcNow().UtcDateTime;

    /// <summary>Goes back to the system's clock. For tests.</summary>
    public static void Reset() => source = TimeProvider.System;
}
