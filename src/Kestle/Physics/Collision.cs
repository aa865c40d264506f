namespace Kestle;

/// <summary>A contact between two solid colliders, as the side that hears it sees the other.</summary>
public sealed class Collision(Collider collider)
{
    /// <summary>The other party's collider.</summary>
    public Collider Collider { get; } = collider;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
