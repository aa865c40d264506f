using System.Numerics;

namespace Kestle;

/// <summary>
/// Makes its object, with the colliders on it and below it, a body of the physics simulation: dynamic bodies fall,
/// take forces and bounce off solid colliders; kinematic bodies move only where they are put. Either kind lets its
/// colliders report trigger contacts.
/// </summary>
/// <remarks>
/// Defaults: mass 1, no drag, angular drag 0.05, gravity on, bounciness 0.1, friction 0.6. Forces are gathered and
/// applied at the next fixed step. Rotation does not respond to contacts; spin only slows down.
/// </remarks>
public sealed class Rigidbody : Behaviour
{
    [SerializeField] private float mass = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private bool isKinematic;
    [SerializeField] private float bounciness = 0.1f;
    [SerializeField] private float friction = 0.6f;

    private readonly List<PendingExplosion> explosions = new();
    private Vector3 pendingVelocityChange;
    private Vector3 pendingSpinChange;
    private Vector3? pendingPosition;
    private Quaternion? pendingRotation;

    public float Mass
    {
        get => mass;
        set => mass = value > 1e-6f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
    }

    public float Drag
    {
        get => drag;
        set => drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>A kinematic body is moved only by its transform or <see cref="MovePosition"/>; forces do not reach it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic != value)
            {
                for (var i = 0; i < Colliders.Count; i++)
                    Colliders[i].MarkStale();
            }
            isKinematic = value;
            if (value)
            {
                Velocity = Vector3.Zero;
                AngularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Share of the approach speed given back on contact, 0 to 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sliding friction: the sliding speed lost per unit of speed stopped against a surface.</summary>
    public float Friction
    {
        get => friction;
        set => friction = MathF.Max(0f, value);
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World spin in radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    public Vector3 Position => Transform.Position;

    /// <summary>The colliders that move with this body, as of the last fixed step.</summary>
    internal List<Collider> Colliders { get; } = new();

    internal List<PendingExplosion> Explosions => explosions;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!isKinematic)
            pendingVelocityChange += BodyIntegrator.VelocityChange(force, mode, mass, FixedStepSeconds);
    }

    /// <summary>Adds spin; the body turns as a solid ball of its mass and unit radius would.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!isKinematic)
            pendingSpinChange += BodyIntegrator.VelocityChange(torque, mode, mass * 0.4f, FixedStepSeconds);
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="position"/>: <paramref name="force"/> at the centre
    /// falling linearly to nothing at <paramref name="radius"/> from the body's nearest point (0: no falloff), lifted
    /// as if the centre lay <paramref name="upwardsModifier"/> lower.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        if (!isKinematic)
            explosions.Add(new PendingExplosion(force, position, radius, upwardsModifier, mode));
    }

    /// <summary>Moves a kinematic body (or places a dynamic one) at the next fixed step.</summary>
    public void MovePosition(Vector3 position) => pendingPosition = position;

    public void MoveRotation(Quaternion rotation) => pendingRotation = rotation;

    protected override void OnEnable() => PhysicsSimulation.Current.Add(this);

    protected override void OnDisable() => PhysicsSimulation.Current.Remove(this);

    private float FixedStepSeconds => GameObject.Engine.Time.FixedDeltaTime;

    /// <summary>Takes the velocity changes gathered since the last step.</summary>
    internal void TakePendingChanges(out Vector3 velocityChange, out Vector3 spinChange)
    {
        velocityChange = pendingVelocityChange;
        spinChange = pendingSpinChange;
        pendingVelocityChange = Vector3.Zero;
        pendingSpinChange = Vector3.Zero;
    }

    /// <summary>Applies a pending <see cref="MovePosition"/> or <see cref="MoveRotation"/>; true when there was one.</summary>
    internal bool ApplyPendingPose()
    {
        if (pendingPosition == null && pendingRotation == null)
            return false;
        if (pendingPosition is { } position)
            Transform.Position = position;
        if (pendingRotation is { } rotation)
            Transform.Rotation = rotation;
        pendingPosition = null;
        pendingRotation = null;
        return true;
    }

    internal readonly record struct PendingExplosion(float Force, Vector3 Centre, float Radius, float UpwardsModifier, ForceMode Mode);
}
