using Kestle;

namespace Brannoc;

/// <summary>
/// Plays haptic patterns when the player has haptics on. Rate-limited callers share one cooldown, which also runs
/// while haptics are off and blocks the first second after initialization. Reached through <see cref="i"/>.
/// </summary>
public sealed class VibrationsSystem : GameSystem, IIniting
{
    /// <summary>Game seconds after initialization during which rate-limited patterns stay silent.</summary>
    public const float StartDelay = 1f;

    private float nextVibration;

    /// <summary>The live instance, set when it initializes.</summary>
    public static VibrationsSystem? i { get; private set; }

    /// <summary>Forgets the instance.</summary>
    internal static void ResetStatics() => i = null;

    public void OnInit()
    {
        i = this;
        nextVibration = Time.TimeSinceStart + StartDelay;
    }

    /// <summary>Plays the pattern of <paramref name="hapticType"/> (see <see cref="HapticPattern"/>) when haptics are on.</summary>
    public void Vibrate(int hapticType)
    {
        if (player.HapticsEnabled)
            Haptics.Play((HapticPattern)hapticType);
    }

    /// <summary>
    /// Unless the shared cooldown still runs: <see cref="Vibrate"/> and restart the cooldown with
    /// <paramref name="cooldownTime"/> seconds, whether or not haptics are on.
    /// </summary>
    public void VibrateCooldown(int hapticType, float cooldownTime)
    {
        var now = Time.TimeSinceStart;
        if (now < nextVibration)
            return;
        Vibrate(hapticType);
        nextVibration = now + cooldownTime;
    }

    /// <summary>One plain device vibration.</summary>
    public void EnableVibrations() => Haptics.Vibrate();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(i, this))
            i = null;
    }
}
