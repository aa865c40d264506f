using System.Numerics;

namespace Kestle;

/// <summary>
/// A random generator of its own (xoshiro128**) for motion that only looks alive, such as a swaying stack: drawing
/// from it leaves <see cref="GameRandom"/>'s sequence, and so every seeded game, as it is, and it needs no lock.
/// </summary>
/// <remarks>One instance per user, on one thread. Float ranges include both bounds in either order.</remarks>
public sealed class CosmeticRandom
{
    private uint s0, s1, s2, s3;

    /// <summary>A generator whose sequence depends on <paramref name="seed"/> only.</summary>
    public CosmeticRandom(int seed = 0x5EED)
    {
        // SplitMix32 spreads the seed over the whole state; it never yields an all-zero state.
        var x = (uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    /// <summary>A number between <paramref name="min"/> and <paramref name="max"/>, both included, in either order.</summary>
    public float Range(float min, float max) => GameRandom.Between(min, max, NextUInt());

    private uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    private static uint SplitMix(ref uint x)
    {
        var z = x += 0x9E3779B9;
        z = (z ^ (z >> 16)) * 0x85EBCA6B;
        z = (z ^ (z >> 13)) * 0xC2B2AE35;
        return z ^ (z >> 16);
    }
}
