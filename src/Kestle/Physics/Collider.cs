using System.Numerics;

namespace Kestle;

/// <summary>
/// A collision shape on a scene object. Solid colliders block character controllers and rigid bodies; triggers
/// block nothing and report contacts through <see cref="Behaviour"/>'s trigger callbacks.
/// </summary>
/// <remarks>
/// A collider takes part while it is enabled on an active object. It belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or above it, if any. Its shape follows its transform at every fixed step,
/// and at once when a shape property is set. Colliders of one object, or of one rigid body, never meet.
/// </remarks>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool isTrigger;
    [SerializeField] private Vector3 center;

    private bool tearingDown;

    /// <summary>Whether this collider only reports contacts instead of blocking.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            Refresh();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Refresh();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The world-space box around the shape as it stands now.</summary>
    public Aabb Bounds => WorldShape.Bounds;

    /// <summary>The shape in world space as it stands now.</summary>
    public WorldShape WorldShape => ComputeShape();

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => WorldShape.ClosestPoint(point);

    /// <summary>Casts a ray against this collider alone, whether or not it takes part in the simulation.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (ShapeRaycast.Raycast(WorldShape, ray, maxDistance, out var distance, out var normal))
        {
            hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>The proxy id in the simulation's world while this collider takes part; otherwise -1.</summary>
    internal int ProxyId { get; set; } = -1;

    internal PhysicsSimulation? Simulation { get; set; }

    /// <summary>The transform and its pose stamp when the simulation last read the shape.</summary>
    internal Transform? SyncedTransform { get; set; }

    internal int SyncedPose { get; set; }

    /// <summary><see cref="Transform.HierarchyVersion"/> when the simulation last synced the collider's body.</summary>
    internal int SyncedHierarchy { get; set; }

    /// <summary>Set when the pose, layer or body kind may have changed since the simulation last read them.</summary>
    internal bool Stale { get; set; }

    /// <summary>Notes that the simulation's copy may be out of date; it is checked at the next fixed step or query.</summary>
    internal void MarkStale()
    {
        if (Stale || Simulation is not { } simulation)
            return;
        Stale = true;
        simulation.QueueStale(this);
    }

    /// <summary>True when the collider goes because its object is deactivated or destroyed, not on its own.</summary>
    internal bool LeavesWithObject => tearingDown || !GameObject.ActiveInHierarchy;

    /// <summary>Character controllers mark their proxies.</summary>
    internal virtual ProxyFlags KindFlags => ProxyFlags.None;

    /// <summary>The shape in world space from the transform's current pose and scale.</summary>
    internal abstract WorldShape ComputeShape();

    protected override void OnEnable() => PhysicsSimulation.Current.Add(this);

    protected override void OnDisable() => Simulation?.Remove(this);

    internal override void TearDown()
    {
        tearingDown = true;
        base.TearDown();
    }

    /// <summary>Brings the simulation's copy of the shape up to date after a property change.</summary>
    protected void Refresh() => Simulation?.Sync(this);

    /// <summary>The largest of the absolute values of two scale components.</summary>
    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
