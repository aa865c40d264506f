namespace Kestle;

/// <summary>Yielded by a routine to wait <see cref="Seconds"/> of real time, whatever the time scale. Reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
