using System.Numerics;

namespace Kestle;

/// <summary>
/// The game's random numbers: one shared generator (xoshiro128**), deterministic for a seed given to
/// <see cref="InitState"/>, seeded from the system's entropy at start-up otherwise.
/// </summary>
/// <remarks>
/// Integer ranges include their first bound and exclude their second, in either order:
/// <c>Range(0, 3)</c> gives 0, 1 or 2; <c>Range(3, 0)</c> gives 3, 2 or 1; equal bounds give that bound.
/// Float ranges include both bounds in either order. Safe to call from any thread.
/// </remarks>
public static class GameRandom
{
    private static uint s0, s1, s2, s3;

    // A spin flag guards the state: a draw holds it for a few instructions, and a monitor would cost several times
    // the draw itself.
    private static int busy;

    static GameRandom() => Reset();

    /// <summary>Seeds the generator; the same seed gives the same sequence on every run and machine.</summary>
    public static void InitState(int seed)
    {
        // SplitMix32 spreads the seed over the whole state; it never yields an all-zero state.
        var x = (uint)seed;
        var (a, b, c, d) = (SplitMix(ref x), SplitMix(ref x), SplitMix(ref x), SplitMix(ref x));
        Enter();
        (s0, s1, s2, s3) = (a, b, c, d);
        Exit();
    }

    /// <summary>Re-seeds the generator from the system's entropy, as at start-up. For tests.</summary>
    public static void Reset() => InitState(System.Random.Shared.Next(int.MinValue, int.MaxValue));

    /// <summary>The generator's state, to save and later restore.</summary>
    public static RandomState State
    {
        get
        {
            Enter();
            var state = new RandomState(s0, s1, s2, s3);
            Exit();
            return state;
        }
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0)
                throw new ArgumentException("An all-zero random state never changes; use a state read from State.", nameof(value));
            Enter();
            (s0, s1, s2, s3) = (value.S0, value.S1, value.S2, value.S3);
            Exit();
        }
    }

    /// <summary>A number from <paramref name="min"/> (included) to <paramref name="max"/> (excluded), in either order.</summary>
    public static int Range(int min, int max)
    {
        if (min == max)
            return min;
        var span = (long)max - min;
        var offset = (long)Below((uint)Math.Abs(span));
        return (int)(span > 0 ? min + offset : min - offset);
    }

    /// <summary>A number between <paramref name="min"/> and <paramref name="max"/>, both included, in either order.</summary>
    public static float Range(float min, float max) => Between(min, max, NextUInt());

    /// <summary>Maps 32 random bits onto [min, max]: 0 gives <paramref name="min"/>, all ones <paramref name="max"/>.</summary>
    internal static float Between(float min, float max, uint bits)
    {
        var u = bits / (double)uint.MaxValue;
        var value = (float)(min + (max - (double)min) * u);
        return Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
    }

    /// <summary>A number from 0 to 1, both included.</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A point inside or on the circle of radius 1, uniformly over its area.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var radius = MathF.Sqrt(Value);
            var angle = Value * MathF.Tau;
            return new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
        }
    }

    /// <summary>A point on the sphere of radius 1, uniformly over its surface.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var angle = Value * MathF.Tau;
            var ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
        }
    }

    /// <summary>A point inside or on the sphere of radius 1, uniformly over its volume.</summary>
    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    /// <summary>A uniform number in [0, bound), without modulo bias (Lemire's method).</summary>
    private static uint Below(uint bound)
    {
        var product = (ulong)NextUInt() * bound;
        var low = (uint)product;
        if (low < bound)
        {
            var threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * bound;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }

    internal static uint NextUInt()
    {
        Enter();
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        Exit();
        return result;
    }

    private static void Enter()
    {
        if (Interlocked.CompareExchange(ref busy, 1, 0) != 0)
            EnterContended();
    }

    private static void EnterContended()
    {
        var spinner = new SpinWait();
        while (Interlocked.CompareExchange(ref busy, 1, 0) != 0)
            spinner.SpinOnce();
    }

    private static void Exit() => Volatile.Write(ref busy, 0);

    private static uint SplitMix(ref uint x)
    {
        var z = x += 0x9E3779B9;
        z = (z ^ (z >> 16)) * 0x85EBCA6B;
        z = (z ^ (z >> 13)) * 0xC2B2AE35;
        return z ^ (z >> 16);
    }
}
