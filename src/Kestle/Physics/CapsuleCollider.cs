/*
 * Turns a local radius, height and axis into a world-space capsule; each setter stores its value
 * before Refresh, which does nothing while the collider has no simulation.
 */
using System.Numerics;

namespace Kestle;

/// <summary>
/// A capsule collider: <see cref="Height"/> long end to end (caps included) along a local axis, of
/// <see cref="Radius"/>; upright by default.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Refresh();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            Refresh();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            Refresh();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var transform = Transform;
        var scale = transform.LossyScale;
        // Height follows the scale along the axis, radius the larger scale across it, so the
        // cross-section stays round: upright defaults under scale (1, 2, -3) give height 4 and
        // radius 1.5.
        var (axis, length, across) = direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, scale.X, MaxAbs(scale.Y, scale.Z)),
            CapsuleDirection.Z => (Vector3.UnitZ, scale.Z, MaxAbs(scale.X, scale.Y)),
            _ => (Vector3.UnitY, scale.Y, MaxAbs(scale.X, scale.Z)),
        };
        // The axis is only rotated, so it keeps unit length; Abs stops a mirrored scale from
        // making the height negative.
        return WorldShape.CapsuleAlong(transform.TransformPoint(Center), Vector3.Transform(axis, transform.Rotation),
            height * MathF.Abs(length), radius * across);
    }
}
