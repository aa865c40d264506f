namespace Kestle;

/// <summary>Yielded by a routine to wait <see cref="Seconds"/> of game time; frozen while the time scale is 0. Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
