namespace Kestle;

/// <summary>
/// The shape of a punch: a decaying vibration from the start value toward the punch and back. Each vibration is
/// a swing toward the punch and one away from it; the first swing reaches the full punch, every later swing is
/// smaller by the same step, and the last ends on the start value.
/// </summary>
internal static class PunchCurve
{
    /// <summary>
    /// The share of the punch at <paramref name="progress"/> (0..1). <paramref name="vibrato"/> is the number of
    /// vibrations (at least 1); <paramref name="elasticity"/> (clamped to 0..1) is how far the swings away from the
    /// punch go past the start: 0 never past it, 1 as far as the swings toward it.
    /// </summary>
    public static float Offset(float progress, int vibrato, float elasticity)
    {
        if (progress <= 0f || progress >= 1f)
            return 0f;
        var swings = 2 * Math.Max(1, vibrato);
        var phase = progress * swings;
        var swing = (int)phase;
        var lobe = MathF.Sin((phase - swing) * MathF.PI);
        var amplitude = (float)(swings - swing) / swings;
        var direction = (swing & 1) == 0 ? 1f : -Math.Clamp(elasticity, 0f, 1f);
        return lobe * amplitude * direction;
    }
}
