/// <summary>Growth curves of the idle economy.</summary>
public static class IdleExtensions
{
    /// <summary>floor(<paramref name="progression"/>^<paramref name="level"/> x <paramref name="baseValue"/>), in single precision.</summary>
    public static float GeometricProgression(float baseValue, float progression, int level) =>
        MathF.Floor(MathF.Pow(progression, level) * baseValue);
}
