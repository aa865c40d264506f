using System.Numerics;

namespace Kestle;

/// <summary>
/// An upright capsule that moves only when told to (<see cref="Move"/>) and slides along the solid colliders in its
/// way. It is itself a solid collider to others and counts as a body for trigger contacts.
/// </summary>
/// <remarks>
/// The capsule stays upright whatever its object's rotation. It is blocked by solid colliders on layers that meet its
/// own, except those of its own object; triggers never block it. It does not fall: gravity is its mover's business.
/// </remarks>
public sealed class CharacterController : Collider
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Refresh();
        }
    }

    /// <summary>End to end, caps included.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            Refresh();
        }
    }

    /// <summary>The speed of the last move: its displacement over the frame (or fixed step) it was made in.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>True when the last move touched something underfoot.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    internal override ProxyFlags KindFlags => ProxyFlags.Controller;

    /// <summary>
    /// Moves by <paramref name="displacement"/> in world space, sliding along what is in the way, and returns what
    /// was touched. A disabled controller, or one on an inactive object, does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        var simulation = Simulation;
        if (simulation == null || !IsActiveAndEnabled)
            return CollisionFlags.None;
        ComputeSize(out var worldRadius, out var worldHeight);
        var start = Transform.TransformPoint(Center);
        var centre = start;
        var flags = simulation.MoveCharacter(this, ref centre, worldRadius, worldHeight, displacement);
        var moved = centre - start;
        Transform.Position += moved;
        var time = GameObject.Engine.Time;
        var seconds = time.InFixedStep ? time.FixedDeltaTime : time.DeltaTime;
        Velocity = seconds > 0f ? moved / seconds : Vector3.Zero;
        CollisionFlags = flags;
        Refresh();
        return flags;
    }

    internal override WorldShape ComputeShape()
    {
        ComputeSize(out var worldRadius, out var worldHeight);
        return CharacterMotor.Shape(Transform.TransformPoint(Center), worldRadius, worldHeight);
    }

    private void ComputeSize(out float worldRadius, out float worldHeight)
    {
        var scale = Transform.LossyScale;
        worldRadius = radius * MaxAbs(scale.X, scale.Z);
        worldHeight = height * MathF.Abs(scale.Y);
    }
}
