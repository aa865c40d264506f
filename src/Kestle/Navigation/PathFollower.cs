using System.Numerics;

namespace Kestle;

/// <summary>Walking along a route of corners on the ground plane (heights follow the corners).</summary>
internal static class PathFollower
{
    /// <summary>Ground distance from <paramref name="position"/> through the corners from <paramref name="next"/> on.</summary>
    public static float RemainingDistance(List<Vector3> corners, int next, Vector3 position)
    {
        if (next >= corners.Count)
            return 0f;
        var total = GroundDistance(position, corners[next]);
        for (var i = next + 1; i < corners.Count; i++)
            total += GroundDistance(corners[i - 1], corners[i]);
        return total;
    }

    /// <summary>
    /// Moves <paramref name="distance"/> along the route, passing corners as they are reached; returns the new
    /// position and the ground direction of the last stretch walked (zero when nothing was left to walk).
    /// </summary>
    public static Vector3 Advance(List<Vector3> corners, ref int next, Vector3 position, float distance, out Vector3 direction)
    {
        direction = Vector3.Zero;
        while (next < corners.Count)
        {
            var corner = corners[next];
            var toCorner = new Vector3(corner.X - position.X, 0f, corner.Z - position.Z);
            var gap = toCorner.Length();
            if (gap > 1e-6f)
                direction = toCorner / gap;
            if (gap > distance)
            {
                var t = distance / gap;
                return new Vector3(position.X + toCorner.X * t, position.Y + (corner.Y - position.Y) * t, position.Z + toCorner.Z * t);
            }
            distance -= gap;
            position = corner;
            next++;
        }
        return position;
    }

    public static float GroundDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
