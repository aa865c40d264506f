/*
 * Maps a tween's linear progress to eased progress with one stateless formula per Ease. Evaluate
 * answers both ends before it switches on the ease, so the formulas need not be exact there.
 */
namespace Kestle;

/// <summary>The ease curves: progress in 0..1 to eased progress, exactly 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// Eases <paramref name="t"/>, clamped to 0..1. The back eases leave 0..1 between the ends
    /// (InBack dips below 0, OutBack rises above 1).
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Because the ends return early, an undefined ease throws only for progress between them.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // Two parabolas meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives 1 - 0.25 / 2
                // = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (2f - 2f * t) * (2f - 2f * t) / 2f;
            case Ease.InOutCirc:
                // Splitting at 0.5 keeps both square roots' arguments within 0..1.
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f;
            case Ease.InBack:
                // Negative until t passes 1.70158 / 2.70158, about 0.63; t = 0.5 gives about
                // -0.088.
                return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
                // With u running from -1 to 0 this is InBack mirrored, so t = 0.5 gives about
                // 1.088.
                var u = t - 1f;
                return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
            case Ease.InOutBack:
                var d = 2f * t;
                if (d < 1f)
                    return d * d * ((BackInOutOvershoot + 1f) * d - BackInOutOvershoot) / 2f;
                // Shifts the second half from 1..2 to -1..0, so that it mirrors the first.
                d -= 2f;
                return (d * d * ((BackInOutOvershoot + 1f) * d + BackInOutOvershoot) + 2f) / 2f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }
}
