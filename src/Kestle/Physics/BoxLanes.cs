using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Kestle;

/// <summary>
/// A box's six bounds spread over vector lanes, tested against eight boxes at once whose bounds are packed one array
/// per bound. Only where <see cref="Vector256.IsHardwareAccelerated"/>; callers keep a scalar loop for the rest.
/// </summary>
internal readonly struct BoxLanes(in Aabb box)
{
    private readonly Vector256<float> loX = Vector256.Create(box.Min.X), hiX = Vector256.Create(box.Max.X);
    private readonly Vector256<float> loY = Vector256.Create(box.Min.Y), hiY = Vector256.Create(box.Max.Y);
    private readonly Vector256<float> loZ = Vector256.Create(box.Min.Z), hiZ = Vector256.Create(box.Max.Z);

    /// <summary>One bit per box from <paramref name="k"/> on that meets this one (NaN bounds meet nothing).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Meets(float[] minX, float[] maxX, float[] minY, float[] maxY, float[] minZ, float[] maxZ, int k) =>
        (Vector256.LessThanOrEqual(Vector256.Create(minX, k), hiX) &
         Vector256.GreaterThanOrEqual(Vector256.Create(maxX, k), loX) &
         Vector256.LessThanOrEqual(Vector256.Create(minY, k), hiY) &
         Vector256.GreaterThanOrEqual(Vector256.Create(maxY, k), loY) &
         Vector256.LessThanOrEqual(Vector256.Create(minZ, k), hiZ) &
         Vector256.GreaterThanOrEqual(Vector256.Create(maxZ, k), loZ)).ExtractMostSignificantBits();
}
