using System.Numerics;

namespace Kestle;

/// <summary>A box collider of <see cref="Size"/> about <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 size = Vector3.One;

    /// <summary>Full size along the local axes; a grab box may change it at run time.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Refresh();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var transform = Transform;
        return WorldShape.Box(transform.TransformPoint(Center), transform.Rotation, size * transform.LossyScale * 0.5f);
    }
}
