using System.Numerics;

namespace Kestle;

/// <summary>
/// The physics of one engine: its colliders and rigid bodies, stepped after the behaviours' fixed updates.
/// Each step brings every collider's shape up to its transform, moves the dynamic bodies, then finds the trigger
/// contacts and delivers their exits, enters and stays, in that order.
/// </summary>
/// <remarks>Created on first use and registered as a fixed-step system of its engine. Main thread only.</remarks>
internal sealed class PhysicsSimulation : IFixedStepSystem
{
    private const int ContactIterations = 2;

    private static readonly PerEngine<PhysicsSimulation> Simulations = new(static engine => Create(engine));

    private readonly Engine engine;
    private readonly List<Rigidbody> bodies = new();
    private readonly ContactTracker tracker = new();
    private readonly TriggerDispatcher dispatcher = new();
    private readonly List<ulong> touching = new();
    private readonly List<ulong> entered = new();
    private readonly List<ulong> stayed = new();
    private readonly List<ulong> exited = new();
    private readonly List<int> scratch = new();
    private readonly List<Collider> stale = new();
    private readonly string[] layerNames = new string[LayerCollisionMatrix.LayerCount];
    private Collider?[] byProxy = new Collider?[64];

    private PhysicsSimulation(Engine engine)
    {
        this.engine = engine;
        Array.Fill(layerNames, "");
        layerNames[0] = "Default";
    }

    public PhysicsWorld World { get; } = new();

    /// <summary>Acceleration of dynamic bodies that use gravity; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries hit triggers when they do not say; true by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The simulation of the running engine, made and registered with it on first use.</summary>
    public static PhysicsSimulation Current => Simulations.Value;

    private static PhysicsSimulation Create(Engine engine)
    {
        var simulation = new PhysicsSimulation(engine);
        engine.AddFixedStepSystem(simulation);
        return simulation;
    }

    /// <summary>
    /// Puts designer settings in force: gravity, trigger queries, layer names and a fresh contact matrix. Settings
    /// that name too many layers or keep apart an unnamed one are refused whole.
    /// </summary>
    public void Apply(PhysicsSettings settings)
    {
        var names = settings.LayerNames;
        if (names.Count > LayerCollisionMatrix.LayerCount)
            throw new ArgumentException($"Physics settings '{settings.Name}' name {names.Count} layers; there are {LayerCollisionMatrix.LayerCount}.", nameof(settings));
        var apart = new List<(int, int)>();
        foreach (var pair in settings.IgnoredPairs)
            apart.Add((LayerNamed(pair.A, settings), LayerNamed(pair.B, settings)));

        Array.Fill(layerNames, "");
        for (var i = 0; i < names.Count; i++)
            layerNames[i] = names[i] ?? "";
        World.Layers.Reset();
        foreach (var (a, b) in apart)
            World.Layers.SetCollides(a, b, false);
        Gravity = settings.Gravity;
        QueriesHitTriggers = settings.QueriesHitTriggers;
    }

    public int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(layerNames, name);

    public string LayerToName(int layer) => (uint)layer < (uint)layerNames.Length ? layerNames[layer] : "";

    public void Add(Collider collider)
    {
        if (collider.ProxyId >= 0)
            return;
        var body = FindBody(collider);
        var id = World.Create(collider.ComputeShape(), collider.GameObject.Layer, FlagsOf(collider, body), BodyIdOf(collider, body));
        if (id >= byProxy.Length)
            Array.Resize(ref byProxy, Math.Max(byProxy.Length * 2, id + 1));
        byProxy[id] = collider;
        collider.ProxyId = id;
        TriggerHearing.Changed();
        collider.Simulation = this;
        collider.Stale = false;
        Bind(collider, body);
        collider.SyncedHierarchy = Transform.HierarchyVersion;
        collider.SyncedTransform = collider.Transform;
        collider.SyncedPose = collider.Transform.PoseStamp;
        collider.Transform.AddCollider(collider);
    }

    /// <summary>Takes the collider out and ends its contacts at once (see <see cref="TriggerDispatcher"/>).</summary>
    public void Remove(Collider collider)
    {
        var id = collider.ProxyId;
        if (id < 0)
            return;
        exited.Clear();
        tracker.RemoveProxy(id, exited);
        var leavingSideHears = !collider.LeavesWithObject;
        for (var i = 0; i < exited.Count; i++)
        {
            var key = exited[i];
            var otherId = BroadPhase.First(key) == id ? BroadPhase.Second(key) : BroadPhase.First(key);
            if (byProxy[otherId] is { } other)
                dispatcher.QueueExit(collider, leavingSideHears, other);
        }
        exited.Clear();
        World.Destroy(id);
        byProxy[id] = null;
        TriggerHearing.Changed();
        collider.SyncedTransform?.RemoveCollider(collider);
        collider.Transform.RemoveCollider(collider);
        Bind(collider, null);
        collider.ProxyId = -1;
        collider.Simulation = null;
        collider.Stale = false;
        collider.SyncedTransform = null;
        dispatcher.FlushExits();
    }

    public void Add(Rigidbody body)
    {
        if (!bodies.Contains(body))
            bodies.Add(body);
        SyncAll(rebind: true);
    }

    public void Remove(Rigidbody body)
    {
        bodies.Remove(body);
        SyncAll(rebind: true);
        body.Colliders.Clear();
    }

    /// <summary>Brings one collider's shape, layer, kind and body up to date.</summary>
    public void Sync(Collider collider) => Sync(collider, findBody: false);

    /// <remarks>
    /// Without <paramref name="findBody"/> the body is looked for again only when the collider's object or an
    /// ancestor changed parents since the collider's last sync: bodies coming or going rebind every collider.
    /// </remarks>
    private void Sync(Collider collider, bool findBody)
    {
        var hierarchy = Transform.HierarchyVersion;
        var body = !findBody && !collider.Transform.AncestryChangedSince(collider.SyncedHierarchy)
            ? collider.AttachedRigidbody
            : FindBody(collider);
        Bind(collider, body);
        collider.SyncedHierarchy = hierarchy;
        var transform = collider.Transform;
        if (!ReferenceEquals(collider.SyncedTransform, transform))
        {
            collider.SyncedTransform?.RemoveCollider(collider);
            transform.AddCollider(collider);
        }
        World.Update(collider.ProxyId, collider.ComputeShape(), collider.GameObject.Layer, FlagsOf(collider, body), BodyIdOf(collider, body));
        // The shape was read from the pose just now; see InSync.
        collider.SyncedTransform = transform;
        collider.SyncedPose = transform.PoseStamp;
    }

    /// <summary>
    /// Brings every collider up to date. Without <paramref name="rebind"/> only the colliders marked stale are looked
    /// at (their transform or an ancestor's moved, their layer or their body's kind changed): a collider still in
    /// sync keeps its shape and body, which changes only when bodies come or go (which rebinds) or when it or an
    /// ancestor moves to another parent (which changes its pose).
    /// </summary>
    public void SyncAll(bool rebind = false)
    {
        if (rebind)
        {
            var limit = World.IdLimit;
            for (var id = 0; id < limit; id++)
            {
                if (byProxy[id] is { } collider)
                    Sync(collider, findBody: true);
            }
        }
        // A sync may mark other colliders stale (a body's pose applied); those join the end of the list.
        for (var i = 0; i < stale.Count; i++)
        {
            var collider = stale[i];
            if (!collider.Stale)
                continue;
            collider.Stale = false;
            if (ReferenceEquals(collider.Simulation, this) && !InSync(collider))
                Sync(collider);
        }
        stale.Clear();
    }

    internal void QueueStale(Collider collider) => stale.Add(collider);

    /// <summary>Moves the collider to <paramref name="body"/>'s list of colliders, kept in proxy order.</summary>
    private static void Bind(Collider collider, Rigidbody? body)
    {
        var previous = collider.AttachedRigidbody;
        if (ReferenceEquals(previous, body) && (body is null || ObjectLists.IndexOf(body.Colliders, collider) >= 0))
            return;
        if (!ReferenceEquals(previous, body))
            TriggerHearing.Changed();
        previous?.Colliders.Remove(collider);
        collider.AttachedRigidbody = body;
        if (body is null)
            return;
        var list = body.Colliders;
        var at = list.Count;
        while (at > 0 && list[at - 1].ProxyId > collider.ProxyId)
            at--;
        list.Insert(at, collider);
    }

    /// <summary>Whether the world's copy still holds the collider's shape, layer and kind.</summary>
    /// <remarks>
    /// Everything else the shape is made of (centre, size, trigger flag) syncs the collider when it is set.
    /// </remarks>
    private bool InSync(Collider collider)
    {
        var transform = collider.Transform;
        var id = collider.ProxyId;
        return ReferenceEquals(collider.SyncedTransform, transform) && collider.SyncedPose == transform.PoseStamp &&
               World.LayerOf(id) == collider.GameObject.Layer &&
               World.FlagsOf(id) == FlagsOf(collider, collider.AttachedRigidbody);
    }

    public void FixedStep()
    {
        SyncAll();
        StepBodies(engine.Time.FixedDeltaTime);
        DeliverContacts();
    }

    public CollisionFlags MoveCharacter(CharacterController controller, ref Vector3 centre, float radius, float height, Vector3 displacement) =>
        CharacterMotor.Move(World, ref centre, radius, height, displacement,
            World.Layers.MaskOf(controller.GameObject.Layer), World.BodyOf(controller.ProxyId), scratch);

    /// <summary>The nearest collider on the ray within reach, on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(in Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        SyncAll();
        var id = World.Raycast(ray, maxDistance, (uint)layerMask, HitsTriggers(triggers), out var distance, out var normal);
        hit = id >= 0 ? new RaycastHit(byProxy[id]!, ray.GetPoint(distance), normal, distance) : default;
        return id >= 0;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping <paramref name="shape"/>.</summary>
    public int Overlap(in WorldShape shape, List<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        SyncAll();
        results.Clear();
        scratch.Clear();
        World.Overlap(shape, (uint)layerMask, HitsTriggers(triggers), 0, scratch);
        for (var i = 0; i < scratch.Count; i++)
            results.Add(byProxy[scratch[i]]!);
        return results.Count;
    }

    private static int LayerNamed(string name, PhysicsSettings settings)
    {
        var layer = string.IsNullOrEmpty(name) ? -1 : settings.LayerNames.IndexOf(name);
        return layer >= 0 ? layer
            : throw new ArgumentException($"Physics settings '{settings.Name}' keep apart the layer '{name}', which has no number.", nameof(settings));
    }

    private bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    private void StepBodies(float seconds)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.ApplyPendingPose())
                SyncBody(body);
            if (body.IsKinematic)
                continue;
            body.TakePendingChanges(out var velocityChange, out var spinChange);
            var velocity = body.Velocity + velocityChange + ExplosionChange(body, seconds);
            var spin = body.AngularVelocity + spinChange;
            BodyIntegrator.Accelerate(ref velocity, ref spin, body.UseGravity ? Gravity : Vector3.Zero, body.Drag, body.AngularDrag, seconds);
            var transform = body.Transform;
            transform.SetPositionAndRotation(transform.Position + velocity * seconds,
                BodyIntegrator.Rotate(transform.Rotation, spin, seconds));
            SyncBody(body);
            ResolveContacts(body, ref velocity, ref spin);
            body.Velocity = velocity;
            body.AngularVelocity = spin;
        }
    }

    private Vector3 ExplosionChange(Rigidbody body, float seconds)
    {
        var explosions = body.Explosions;
        var change = Vector3.Zero;
        var centre = body.Transform.Position;
        for (var e = 0; e < explosions.Count; e++)
        {
            var explosion = explosions[e];
            var nearest = centre;
            var nearestDistance = float.MaxValue;
            for (var c = 0; c < body.Colliders.Count; c++)
            {
                var point = World.ShapeOf(body.Colliders[c].ProxyId).ClosestPoint(explosion.Centre);
                var distance = Vector3.DistanceSquared(point, explosion.Centre);
                if (distance < nearestDistance)
                {
                    nearestDistance = distance;
                    nearest = point;
                }
            }
            var force = BodyIntegrator.ExplosionForce(explosion.Force, explosion.Centre, explosion.Radius, explosion.UpwardsModifier, nearest, centre);
            change += BodyIntegrator.VelocityChange(force, explosion.Mode, body.Mass, seconds);
        }
        explosions.Clear();
        return change;
    }

    /// <summary>Pushes a dynamic body out of the solids it overlaps and takes the approach out of its velocity.</summary>
    private void ResolveContacts(Rigidbody body, ref Vector3 velocity, ref Vector3 spin)
    {
        var colliders = body.Colliders;
        for (var iteration = 0; iteration < ContactIterations; iteration++)
        {
            var pushed = false;
            for (var c = 0; c < colliders.Count; c++)
            {
                var collider = colliders[c];
                if (collider.IsTrigger)
                    continue;
                var id = collider.ProxyId;
                scratch.Clear();
                World.Overlap(World.ShapeOf(id), World.Layers.MaskOf(World.LayerOf(id)), false, World.BodyOf(id), scratch);
                for (var k = 0; k < scratch.Count; k++)
                {
                    var other = scratch[k];
                    if (!ShapeOverlap.TryGetPenetration(World.ShapeOf(id), World.ShapeOf(other), out var normal, out var depth))
                        continue;
                    // Two dynamic bodies each take half of the way out.
                    var share = (World.FlagsOf(other) & ProxyFlags.Dynamic) != 0 ? 0.5f : 1f;
                    var offset = normal * (depth * share);
                    body.Transform.Position += offset;
                    TranslateBody(body, offset);
                    velocity = BodyIntegrator.RespondToContact(velocity, normal, body.Bounciness, body.Friction);
                    spin *= 0.9f;
                    pushed = true;
                }
            }
            if (!pushed)
                break;
        }
    }

    private void SyncBody(Rigidbody body)
    {
        var colliders = body.Colliders;
        for (var c = 0; c < colliders.Count; c++)
            World.SetShape(colliders[c].ProxyId, colliders[c].ComputeShape());
    }

    private void TranslateBody(Rigidbody body, Vector3 offset)
    {
        var colliders = body.Colliders;
        for (var c = 0; c < colliders.Count; c++)
        {
            var id = colliders[c].ProxyId;
            World.SetShape(id, World.ShapeOf(id).Translated(offset));
        }
    }

    private void DeliverContacts()
    {
        World.FindTriggerContacts(touching);
        entered.Clear();
        stayed.Clear();
        exited.Clear();
        tracker.Update(touching, entered, stayed, exited);
        dispatcher.AddStepEvents(TriggerCallbacks.Exit, exited, 0, byProxy);
        dispatcher.AddStepEvents(TriggerCallbacks.Enter, entered, 0, byProxy);
        dispatcher.DispatchStep(tracker, stayed, byProxy);
    }

    /// <summary>The nearest rigid body on the collider's object or above it, when it is enabled.</summary>
    private static Rigidbody? FindBody(Collider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody body && !body.IsDestroyed)
                    return body.IsActiveAndEnabled ? body : null;
            }
        }
        return null;
    }

    private static ProxyFlags FlagsOf(Collider collider, Rigidbody? body)
    {
        var flags = collider.KindFlags;
        if (collider.IsTrigger)
            flags |= ProxyFlags.Trigger;
        if (body != null)
            flags |= body.IsKinematic ? ProxyFlags.Body : ProxyFlags.Body | ProxyFlags.Dynamic;
        return flags;
    }

    /// <summary>Colliders of one rigid body, or of one object without a body, share an id and never meet.</summary>
    private static int BodyIdOf(Collider collider, Rigidbody? body) =>
        (body != null ? body.GameObject : collider.GameObject).GetInstanceID();
}
