namespace Kestle;

/// <summary>The kinds of collision shape.</summary>
public enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}
