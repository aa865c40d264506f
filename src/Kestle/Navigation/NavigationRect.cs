using System.Numerics;

namespace Kestle;

/// <summary>
/// A rectangle of floor (or of an obstacle) on the ground plane: its centre, whose height is the floor's height, and
/// its size along x and z. Designer data of a <see cref="NavigationArea"/>.
/// </summary>
[Serializable]
public sealed class NavigationRect
{
    public Vector3 Center;

    /// <summary>Width along x (<c>X</c>) and depth along z (<c>Y</c>).</summary>
    public Vector2 Size;

    public NavigationRect()
    {
    }

    public NavigationRect(Vector3 center, Vector2 size)
    {
        Center = center;
        Size = size;
    }

    public float MinX => Center.X - MathF.Abs(Size.X) * 0.5f;
    public float MaxX => Center.X + MathF.Abs(Size.X) * 0.5f;
    public float MinZ => Center.Z - MathF.Abs(Size.Y) * 0.5f;
    public float MaxZ => Center.Z + MathF.Abs(Size.Y) * 0.5f;

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    public override string ToString() => $"NavigationRect(centre {Center}, size {Size})";
}
