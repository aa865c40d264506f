namespace Kestle;

/// <summary>A contact between two solid 2D colliders, as the side that hears it sees the other.</summary>
public sealed class Collision2D(Collider2D collider)
{
    /// <summary>The other party's collider.</summary>
    public Collider2D Collider { get; } = collider;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
