namespace Kestle;

/// <summary>
/// The device's haptics as state: there is no motor here, so a played pattern is recorded and announced for the
/// front end (and tests) to show. Main thread only.
/// </summary>
public static class Haptics
{
    /// <summary>Raised on every played pattern (not for <see cref="HapticPattern.None"/>) and every plain vibration (null).</summary>
    public static event Action<HapticPattern?>? Played;

    /// <summary>The last pattern played, or null when none was (a plain vibration leaves it unchanged).</summary>
    public static HapticPattern? LastPattern { get; private set; }

    /// <summary>Patterns played since start or the last <see cref="Reset"/>.</summary>
    public static int PatternCount { get; private set; }

    /// <summary>Plain vibrations since start or the last <see cref="Reset"/>.</summary>
    public static int VibrationCount { get; private set; }

    /// <summary>Plays a pattern; <see cref="HapticPattern.None"/> plays nothing.</summary>
    public static void Play(HapticPattern pattern)
    {
        if (pattern == HapticPattern.None)
            return;
        if (!Enum.IsDefined(pattern))
            throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "Not a haptic pattern.");
        LastPattern = pattern;
        PatternCount++;
        Played?.Invoke(pattern);
    }

    /// <summary>One plain vibration of the device's default length.</summary>
    public static void Vibrate()
    {
        VibrationCount++;
        Played?.Invoke(null);
    }

    /// <summary>Forgets what was played and every listener. For tests.</summary>
    public static void Reset()
    {
        LastPattern = null;
        PatternCount = 0;
        VibrationCount = 0;
        Played = null;
    }
}
