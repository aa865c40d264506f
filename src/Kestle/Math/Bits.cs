using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Kestle;

/// <summary>Bit-for-bit comparisons, for kept values that must be worked out again on any change (a negative zero or a NaN included).</summary>
public static class Bits
{
    /// <summary>Whether <paramref name="a"/> and <paramref name="b"/> hold the same bits.</summary>
    public static bool Same(Quaternion a, Quaternion b) =>
        Unsafe.BitCast<Quaternion, Vector128<int>>(a) == Unsafe.BitCast<Quaternion, Vector128<int>>(b);
}
