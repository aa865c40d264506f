using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestle;

/// <summary>
/// The walkable area rasterised into square cells on the ground plane: a cell is walkable when its centre lies on a
/// floor, off every obstacle, and at least the agent radius away from anything that is not floor.
/// </summary>
/// <remarks>
/// The clearance comes from a chamfer distance transform of the blocked cells, so narrow passages close for wide
/// agents. Each cell keeps the height of the last floor rectangle covering it. Built once per change of the area;
/// queries allocate nothing.
/// </remarks>
internal sealed class NavigationGrid
{
    /// <summary>Largest grid built; beyond it the cell size is too small for the area.</summary>
    public const int MaxCells = 4_000_000;

    private const float Diagonal = 1.41421356f;

    private readonly bool[] walkable;
    private readonly float[] heights;
    private readonly byte[] steps;
    private readonly int[] stepOffsets = new int[8];

    private NavigationGrid(float cellSize, float agentRadius, float originX, float originZ, int width, int depth)
    {
        CellSize = cellSize;
        AgentRadius = agentRadius;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        walkable = new bool[width * depth];
        heights = new float[width * depth];
        steps = new byte[width * depth];
        for (var d = 0; d < stepOffsets.Length; d++)
            stepOffsets[d] = PathFinder.StepZ[d] * width + PathFinder.StepX[d];
    }

    public float CellSize { get; }
    public float AgentRadius { get; }

    /// <summary>World x and z of the low corner of cell (0, 0).</summary>
    public float OriginX { get; }
    public float OriginZ { get; }

    /// <summary>Cells along x and along z.</summary>
    public int Width { get; }
    public int Depth { get; }

    public int CellCount => walkable.Length;

    /// <summary>
    /// Rasterises the union of the areas' floors less their obstacles, with the smallest cell size and the largest
    /// agent radius among them. Null when no area has a floor.
    /// </summary>
    public static NavigationGrid? Build(IReadOnlyList<NavigationArea> areas)
    {
        var cellSize = float.MaxValue;
        var radius = 0f;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        var anyFloor = false;
        for (var i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            cellSize = MathF.Min(cellSize, area.CellSize);
            radius = MathF.Max(radius, area.AgentRadius);
            for (var f = 0; f < area.Floors.Count; f++)
            {
                var floor = area.Floors[f];
                minX = MathF.Min(minX, floor.MinX);
                minZ = MathF.Min(minZ, floor.MinZ);
                maxX = MathF.Max(maxX, floor.MaxX);
                maxZ = MathF.Max(maxZ, floor.MaxZ);
                anyFloor = true;
            }
        }
        if (!anyFloor)
            return null;

        // One blocked cell of margin all round, so the floor's outer edge acts as a wall.
        var width = (int)MathF.Ceiling((maxX - minX) / cellSize) + 2;
        var depth = (int)MathF.Ceiling((maxZ - minZ) / cellSize) + 2;
        if ((long)width * depth > MaxCells)
            throw new InvalidOperationException(
                $"The walkable area of {maxX - minX} x {maxZ - minZ} units needs {(long)width * depth} cells of {cellSize}; raise the cell size.");
        var grid = new NavigationGrid(cellSize, radius, minX - cellSize, minZ - cellSize, width, depth);
        grid.Rasterise(areas);
        grid.KeepClearance();
        grid.FindSteps();
        return grid;
    }

    public int Index(int x, int z) => z * Width + x;

    public int CellX(int index) => index % Width;

    public int CellZ(int index) => index / Width;

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => InBounds(x, z) && walkable[Index(x, z)];

    public bool IsWalkable(int index) => walkable[index];

    public float Height(int index) => heights[index];

    /// <summary>
    /// The steps open from a cell, one bit per step of <see cref="PathFinder.StepX"/> and <see cref="PathFinder.StepZ"/>:
    /// onto a walkable cell, and diagonally only past two walkable sides.
    /// </summary>
    public int Steps(int index) => steps[index];

    /// <summary>What a step adds to a cell index.</summary>
    public int StepOffset(int step) => stepOffsets[step];

    /// <summary>The cell under a world point (it may lie outside the grid).</summary>
    public void CellOf(Vector3 point, out int x, out int z)
    {
        x = (int)MathF.Floor((point.X - OriginX) / CellSize);
        z = (int)MathF.Floor((point.Z - OriginZ) / CellSize);
    }

    public bool IsWalkable(Vector3 point)
    {
        CellOf(point, out var x, out var z);
        return IsWalkable(x, z);
    }

    /// <summary>The centre of a cell at its floor height.</summary>
    public Vector3 Centre(int index) =>
        new(OriginX + (CellX(index) + 0.5f) * CellSize, heights[index], OriginZ + (CellZ(index) + 0.5f) * CellSize);

    /// <summary>
    /// The walkable cell nearest to <paramref name="point"/> within <paramref name="maxDistance"/> (the point's own
    /// cell when walkable), searched in growing rings.
    /// </summary>
    public bool TryFindNearestWalkable(Vector3 point, float maxDistance, out int index)
    {
        CellOf(point, out var cx, out var cz);
        index = -1;
        if (IsWalkable(cx, cz))
        {
            index = Index(cx, cz);
            return true;
        }
        var rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        var best = float.MaxValue;
        var limit = maxDistance * maxDistance;
        for (var ring = 1; ring <= rings; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                var edge = dz == -ring || dz == ring;
                for (var dx = -ring; dx <= ring; dx += edge ? 1 : 2 * ring)
                {
                    var x = cx + dx;
                    var z = cz + dz;
                    if (!IsWalkable(x, z))
                        continue;
                    var centre = Centre(Index(x, z));
                    var distance = (centre.X - point.X) * (centre.X - point.X) + (centre.Z - point.Z) * (centre.Z - point.Z);
                    if (distance < best && distance <= limit)
                    {
                        best = distance;
                        index = Index(x, z);
                    }
                }
            }
            // A closer cell can only lie in a ring whose inner edge is nearer than the best found.
            if (index >= 0 && (ring * CellSize) * (ring * CellSize) > best)
                break;
        }
        return index >= 0;
    }

    /// <summary>
    /// True when the straight line between two points on the ground crosses walkable cells only; where it passes
    /// exactly through a cell corner both side cells must be walkable.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool IsClearLine(Vector3 from, Vector3 to)
    {
        var ax = (from.X - OriginX) / CellSize;
        var az = (from.Z - OriginZ) / CellSize;
        var bx = (to.X - OriginX) / CellSize;
        var bz = (to.Z - OriginZ) / CellSize;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var endX = (int)MathF.Floor(bx);
        var endZ = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z))
            return false;
        var dx = bx - ax;
        var dz = bz - az;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = dx != 0 ? (dx > 0 ? x + 1 - ax : ax - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = dz != 0 ? (dz > 0 ? z + 1 - az : az - z) * tDeltaZ : float.PositiveInfinity;
        // Each step crosses one cell edge; a line through a corner crosses two at once.
        var steps = Math.Abs(endX - x) + Math.Abs(endZ - z);
        for (var i = 0; i < steps;)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                    return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                i += 2;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
                i++;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
                i++;
            }
            if (!IsWalkable(x, z))
                return false;
        }
        return IsWalkable(endX, endZ);
    }

    private void Rasterise(IReadOnlyList<NavigationArea> areas)
    {
        for (var index = 0; index < walkable.Length; index++)
        {
            var cx = OriginX + (CellX(index) + 0.5f) * CellSize;
            var cz = OriginZ + (CellZ(index) + 0.5f) * CellSize;
            var onFloor = false;
            var blocked = false;
            for (var i = 0; i < areas.Count; i++)
            {
                var area = areas[i];
                for (var f = 0; f < area.Floors.Count; f++)
                {
                    if (area.Floors[f].Contains(cx, cz))
                    {
                        onFloor = true;
                        heights[index] = area.Floors[f].Center.Y;
                    }
                }
                for (var o = 0; o < area.Obstacles.Count && !blocked; o++)
                    blocked = area.Obstacles[o].Contains(cx, cz);
            }
            walkable[index] = onFloor && !blocked;
        }
    }

    /// <summary>Closes every cell whose centre lies nearer than the agent radius to a blocked cell's edge.</summary>
    private void KeepClearance()
    {
        if (AgentRadius <= 0f)
            return;
        var distance = new float[walkable.Length];
        for (var i = 0; i < distance.Length; i++)
            distance[i] = walkable[i] ? float.MaxValue : 0f;
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                ref var d = ref distance[Index(x, z)];
                d = MathF.Min(d, Neighbour(distance, x - 1, z, 1f));
                d = MathF.Min(d, Neighbour(distance, x - 1, z - 1, Diagonal));
                d = MathF.Min(d, Neighbour(distance, x, z - 1, 1f));
                d = MathF.Min(d, Neighbour(distance, x + 1, z - 1, Diagonal));
            }
        }
        for (var z = Depth - 1; z >= 0; z--)
        {
            for (var x = Width - 1; x >= 0; x--)
            {
                ref var d = ref distance[Index(x, z)];
                d = MathF.Min(d, Neighbour(distance, x + 1, z, 1f));
                d = MathF.Min(d, Neighbour(distance, x + 1, z + 1, Diagonal));
                d = MathF.Min(d, Neighbour(distance, x, z + 1, 1f));
                d = MathF.Min(d, Neighbour(distance, x - 1, z + 1, Diagonal));
            }
        }
        // Distances run between cell centres; a blocked cell's edge is half a cell nearer than its centre.
        var needed = AgentRadius / CellSize + 0.5f - 1e-4f;
        for (var i = 0; i < walkable.Length; i++)
            walkable[i] &= distance[i] >= needed;
    }

    private void FindSteps()
    {
        for (var index = 0; index < steps.Length; index++)
        {
            var x = CellX(index);
            var z = CellZ(index);
            var open = 0;
            for (var d = 0; d < 8; d++)
            {
                var nx = x + PathFinder.StepX[d];
                var nz = z + PathFinder.StepZ[d];
                if (IsWalkable(nx, nz) && (d < 4 || (IsWalkable(nx, z) && IsWalkable(x, nz))))
                    open |= 1 << d;
            }
            steps[index] = (byte)open;
        }
    }

    private float Neighbour(float[] distance, int x, int z, float step) =>
        InBounds(x, z) ? distance[Index(x, z)] + step : float.MaxValue;
}
