using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kestle;

/// <summary>
/// Boxes packed eight to a block, each block holding the eight lowest x, then the eight highest x, and so on, so that
/// a box can be tested against eight of them at once (<see cref="Meets(in BoxLanes, int)"/>) from three adjacent cache
/// lines. The length is a whole number of blocks; an unused slot holds NaN, which meets nothing.
/// </summary>
internal sealed class PackedBounds
{
    private const int Lanes = 8;
    private const int BlockFloats = 6 * Lanes;
    private const int MinX = 0, MaxX = Lanes, MinY = 2 * Lanes, MaxY = 3 * Lanes, MinZ = 4 * Lanes, MaxZ = 5 * Lanes;

    private float[] data = [];

    public PackedBounds(int size) => Grow(size);

    /// <summary>Lengthens the blocks to room for <paramref name="size"/> boxes (a multiple of eight), the new slots unused.</summary>
    public void Grow(int size)
    {
        var old = data.Length;
        var floats = size / Lanes * BlockFloats;
        if (floats <= old)
            return;
        Array.Resize(ref data, floats);
        Array.Fill(data, float.NaN, old, floats - old);
    }

    public void Set(int index, in Aabb box)
    {
        var at = Slot(index);
        data[at + MinX] = box.Min.X;
        data[at + MaxX] = box.Max.X;
        data[at + MinY] = box.Min.Y;
        data[at + MaxY] = box.Max.Y;
        data[at + MinZ] = box.Min.Z;
        data[at + MaxZ] = box.Max.Z;
    }

    public void Copy(int from, int to)
    {
        var source = Slot(from);
        var target = Slot(to);
        for (var bound = 0; bound < BlockFloats; bound += Lanes)
            data[target + bound] = data[source + bound];
    }

    public void Clear(int index)
    {
        var at = Slot(index);
        for (var bound = 0; bound < BlockFloats; bound += Lanes)
            data[at + bound] = float.NaN;
    }

    /// <summary>Whether the box at <paramref name="index"/> meets <paramref name="box"/> (bounds touching count).</summary>
    public bool Meets(in Aabb box, int index)
    {
        var at = Slot(index);
        return box.Min.X <= data[at + MaxX] && box.Max.X >= data[at + MinX] &&
               box.Min.Y <= data[at + MaxY] && box.Max.Y >= data[at + MinY] &&
               box.Min.Z <= data[at + MaxZ] && box.Max.Z >= data[at + MinZ];
    }

    /// <summary>
    /// One bit per box of the block from <paramref name="k"/> (a multiple of eight) on that meets the box spread over
    /// <paramref name="lanes"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Meets(in BoxLanes lanes, int k)
    {
        var at = (k >> 3) * BlockFloats;
        if ((uint)(at + BlockFloats) > (uint)data.Length)
            throw new ArgumentOutOfRangeException(nameof(k));
        ref var block = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), at);
        return (Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref block, MinX), lanes.HiX) &
                Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref block, MaxX), lanes.LoX) &
                Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref block, MinY), lanes.HiY) &
                Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref block, MaxY), lanes.LoY) &
                Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref block, MinZ), lanes.HiZ) &
                Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref block, MaxZ), lanes.LoZ)).ExtractMostSignificantBits();
    }

    /// <summary>Where the lowest x of the box at <paramref name="index"/> sits; its other bounds follow eight apart.</summary>
    private static int Slot(int index) => (index >> 3) * BlockFloats + (index & (Lanes - 1));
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
