using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Kestle;

/// <summary>
/// Boxes packed one array per bound (lowest x, highest x, and so on), a whole number of vectors long, so that a box
/// can be tested against eight of them at once (<see cref="Meets"/>). An unused slot holds NaN, which meets nothing.
/// </summary>
internal sealed class PackedBounds
{
    public float[] MinX, MaxX, MinY, MaxY, MinZ, MaxZ;

    public PackedBounds(int size)
    {
        MinX = MaxX = MinY = MaxY = MinZ = MaxZ = [];
        Grow(size);
    }

    public int Length => MinX.Length;

    /// <summary>Lengthens the arrays to <paramref name="size"/> (a multiple of eight), the new slots unused.</summary>
    public void Grow(int size)
    {
        MinX = Grown(MinX, size);
        MaxX = Grown(MaxX, size);
        MinY = Grown(MinY, size);
        MaxY = Grown(MaxY, size);
        MinZ = Grown(MinZ, size);
        MaxZ = Grown(MaxZ, size);
    }

    public void Set(int index, in Aabb box)
    {
        MinX[index] = box.Min.X;
        MaxX[index] = box.Max.X;
        MinY[index] = box.Min.Y;
        MaxY[index] = box.Max.Y;
        MinZ[index] = box.Min.Z;
        MaxZ[index] = box.Max.Z;
    }

    public void Copy(int from, int to)
    {
        MinX[to] = MinX[from];
        MaxX[to] = MaxX[from];
        MinY[to] = MinY[from];
        MaxY[to] = MaxY[from];
        MinZ[to] = MinZ[from];
        MaxZ[to] = MaxZ[from];
    }

    public void Clear(int index) =>
        MinX[index] = MaxX[index] = MinY[index] = MaxY[index] = MinZ[index] = MaxZ[index] = float.NaN;

    /// <summary>Whether the box at <paramref name="index"/> meets <paramref name="box"/> (bounds touching count).</summary>
    public bool Meets(in Aabb box, int index) =>
        box.Min.X <= MaxX[index] && box.Max.X >= MinX[index] &&
        box.Min.Y <= MaxY[index] && box.Max.Y >= MinY[index] &&
        box.Min.Z <= MaxZ[index] && box.Max.Z >= MinZ[index];

    /// <summary>One bit per box from <paramref name="k"/> on that meets the box spread over <paramref name="lanes"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Meets(in BoxLanes lanes, int k) =>
        (Vector256.LessThanOrEqual(Vector256.Create(MinX, k), lanes.HiX) &
         Vector256.GreaterThanOrEqual(Vector256.Create(MaxX, k), lanes.LoX) &
         Vector256.LessThanOrEqual(Vector256.Create(MinY, k), lanes.HiY) &
         Vector256.GreaterThanOrEqual(Vector256.Create(MaxY, k), lanes.LoY) &
         Vector256.LessThanOrEqual(Vector256.Create(MinZ, k), lanes.HiZ) &
         Vector256.GreaterThanOrEqual(Vector256.Create(MaxZ, k), lanes.LoZ)).ExtractMostSignificantBits();

    private static float[] Grown(float[] array, int size)
    {
        var old = array.Length;
        if (size <= old)
            return array;
        Array.Resize(ref array, size);
        Array.Fill(array, float.NaN, old, size - old);
        return array;
    }
}

/// <summary>
/// A box's six bounds spread over vector lanes, to test against eight packed boxes at once
/// (<see cref="PackedBounds.Meets(in BoxLanes, int)"/>). Only where <see cref="Vector256.IsHardwareAccelerated"/>.
/// </summary>
internal readonly struct BoxLanes(in Aabb box)
{
    public readonly Vector256<float> LoX = Vector256.Create(box.Min.X), HiX = Vector256.Create(box.Max.X);
    public readonly Vector256<float> LoY = Vector256.Create(box.Min.Y), HiY = Vector256.Create(box.Max.Y);
    public readonly Vector256<float> LoZ = Vector256.Create(box.Min.Z), HiZ = Vector256.Create(box.Max.Z);
}
