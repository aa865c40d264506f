using System.Numerics;

namespace Kestle;

/// <summary>A sphere collider; its radius grows with the largest of its object's scale components.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Refresh();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var transform = Transform;
        var scale = transform.LossyScale;
        return WorldShape.Sphere(transform.TransformPoint(Center), radius * MaxAbs(scale.X, MaxAbs(scale.Y, scale.Z)));
    }
}
