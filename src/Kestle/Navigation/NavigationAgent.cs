using System.Numerics;

namespace Kestle;

/// <summary>
/// Walks its object over the walkable area to a destination along a shortest route, accelerating, turning and
/// braking to stop within <see cref="StoppingDistance"/> of it.
/// </summary>
/// <remarks>
/// <para>
/// Defaults: speed 3.5 units/s, angular speed 120 degrees/s, acceleration 8 units/s², stopping distance 0, auto
/// braking and rotation on. Paths are planned in the navigation update after the frame's updates, so
/// <see cref="PathPending"/> holds from <see cref="SetDestination"/> until then; the agent moves in that same update,
/// by game time (it stands still at time scale 0).
/// </para>
/// <para>
/// After arriving the agent keeps its path: <see cref="HasPath"/> stays true, with <see cref="RemainingDistance"/> at
/// most the stopping distance, until <see cref="ResetPath"/> or a new destination. Agents do not avoid each other.
/// </para>
/// </remarks>
public sealed class NavigationAgent : Behaviour
{
    [SerializeField] private float speed = 3.5f;
    [SerializeField] private float angularSpeed = 120f;
    [SerializeField] private float acceleration = 8f;
    [SerializeField] private float stoppingDistance;
    [SerializeField] private bool autoBraking = true;
    [SerializeField] private bool updateRotation = true;

    // Room for the corners of most routes from the start, so the first long routes an agent walks do not grow it.
    private readonly List<Vector3> corners = new(16);
    private int nextCorner;
    private float currentSpeed;
    private bool hasPath;
    private Vector3 destination;

    // The distance left along the route as last worked out, and the pose, route and corner it was worked out at:
    // an agent standing at its stop (a client in a queue) needs it again every frame, unchanged.
    private Transform? remainingOf;
    private float remaining;
    private int remainingPose;
    private int remainingRoute;
    private int remainingCorner;
    private int route;

    // The yaw of the last walking direction (its ground components' bits), worked out again when the direction changes.
    private int yawOfX;
    private int yawOfZ;
    private float yaw = float.NaN;

    // The last turn that left the rotation as it was, and what it was made from.
    private bool turnSettled;
    private Quaternion settledRotation;
    private Quaternion settledLocalRotation;
    private float settledTarget;
    private float settledMaxDegrees;

    /// <summary>Top speed in units per second.</summary>
    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(0f, value);
    }

    /// <summary>Fastest turn in degrees per second.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = MathF.Max(0f, value);
    }

    /// <summary>Largest change of speed in units per second per second; 0 changes speed at once.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = MathF.Max(0f, value);
    }

    /// <summary>How far from the destination the agent stops.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = MathF.Max(0f, value);
    }

    /// <summary>Whether the agent slows down in time to stop at the stopping distance instead of halting at full speed.</summary>
    public bool AutoBraking
    {
        get => autoBraking;
        set => autoBraking = value;
    }

    /// <summary>Whether the agent turns its object to face where it walks.</summary>
    public bool UpdateRotation
    {
        get => updateRotation;
        set => updateRotation = value;
    }

    /// <summary>Where the agent was last sent; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has a route, including after it has arrived.</summary>
    public bool HasPath => hasPath;

    /// <summary>True from a new destination (or a warp) until its route is planned.</summary>
    public bool PathPending { get; private set; }

    /// <summary>How the last planned route reaches its destination.</summary>
    public PathStatus PathStatus { get; private set; } = PathStatus.Invalid;

    /// <summary>Distance left along the route; 0 without one, infinite while the first route is pending.</summary>
    public float RemainingDistance =>
        hasPath ? Remaining(Transform)
        : PathPending ? float.PositiveInfinity : 0f;

    /// <summary>When true the agent stands still, keeping its route.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Current velocity in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True when the agent stands on (or close enough to) the walkable area.</summary>
    public bool IsOnArea =>
        IsActiveAndEnabled && Simulation.Grid is { } grid &&
        grid.TryFindNearestWalkable(Transform.Position, NavigationSimulation.SnapDistance, out _);

    /// <summary>The corners of the current route, from where it was planned to its end.</summary>
    public IReadOnlyList<Vector3> PathCorners => corners;

    internal bool IsQueued { get; set; }

    private NavigationSimulation Simulation => NavigationSimulation.Current;

    /// <summary>
    /// Sends the agent to <paramref name="target"/>; its route is planned in the next navigation update. False, with a
    /// warning, when the agent is disabled or not on the walkable area.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnArea)
        {
            Debug.LogWarning($"Navigation agent '{Name}' cannot go to {target}: it is disabled or not on the walkable area.", this);
            return false;
        }
        destination = target;
        PathPending = true;
        Simulation.Request(this);
        return true;
    }

    /// <summary>Forgets the route: the agent stops where it is.</summary>
    public void ResetPath()
    {
        route++;
        hasPath = false;
        PathPending = false;
        corners.Clear();
        nextCorner = 0;
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Moves the agent at once to the walkable point nearest <paramref name="position"/>; a route it was following is
    /// planned anew from there. False, leaving it in place, when no walkable point is near.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled || Simulation.Grid is not { } grid ||
            !grid.TryFindNearestWalkable(position, NavigationSimulation.SnapDistance, out var cell))
            return false;
        Transform.Position = grid.IsWalkable(position) ? new Vector3(position.X, grid.Height(cell), position.Z) : grid.Centre(cell);
        currentSpeed = 0f;
        Velocity = Vector3.Zero;
        Replan();
        return true;
    }

    protected override void OnEnable() => Simulation.Add(this);

    protected override void OnDisable()
    {
        Simulation.Remove(this);
        ResetPath();
    }

    /// <summary>Queues a new plan when the agent is going somewhere.</summary>
    internal void Replan()
    {
        if (!hasPath && !PathPending)
            return;
        PathPending = true;
        Simulation.Request(this);
    }

    internal void PlanNow()
    {
        route++;
        PathPending = false;
        PathStatus = Simulation.Plan(Transform.Position, destination, corners);
        hasPath = PathStatus != PathStatus.Invalid;
        nextCorner = 1;
    }

    /// <summary>Moves along the route for <paramref name="seconds"/> of game time.</summary>
    internal void Step(float seconds)
    {
        if (!hasPath || IsStopped)
        {
            currentSpeed = 0f;
            Velocity = Vector3.Zero;
            return;
        }
        if (seconds <= 0f)
            return;
        var transform = Transform;
        var toStop = Remaining(transform) - stoppingDistance;
        if (toStop <= 0f)
        {
            currentSpeed = 0f;
            Velocity = Vector3.Zero;
            return;
        }
        var position = transform.Position;
        if (acceleration <= 0f)
            currentSpeed = speed;
        else
        {
            // Braking: never faster than the speed from which the stop point can still be reached.
            var wanted = autoBraking ? MathF.Min(speed, MathF.Sqrt(2f * acceleration * toStop)) : speed;
            currentSpeed = MoveTowards(currentSpeed, wanted, acceleration * seconds);
        }
        var travel = MathF.Min(currentSpeed * seconds, toStop);
        var moved = PathFollower.Advance(corners, ref nextCorner, position, travel, out var direction);
        // The rotation is read before the move: it does not depend on the position, and the world pose is then
        // worked out once a frame rather than again between the move and the turn.
        var turn = updateRotation && direction != Vector3.Zero;
        var rotation = turn ? transform.Rotation : default;
        transform.Position = moved;
        Velocity = direction * currentSpeed;
        if (turn)
            TurnTowards(transform, rotation, direction, angularSpeed * seconds);
    }

    private void TurnTowards(Transform transform, Quaternion rotation, Vector3 direction, float maxDegrees)
    {
        var local = transform.LocalRotation;
        var target = YawOf(direction);
        // Facing where it walks already: the same turn from the same rotation would set that rotation again.
        if (turnSettled && rotation == settledRotation && local == settledLocalRotation &&
            target == settledTarget && maxDegrees == settledMaxDegrees)
            return;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var current = MathF.Atan2(forward.X, forward.Z);
        var delta = MathF.IEEERemainder(target - current, 2f * MathF.PI);
        var limit = maxDegrees * MathF.PI / 180f;
        var yaw = current + Math.Clamp(delta, -limit, limit);
        transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        turnSettled = transform.LocalRotation == local;
        settledRotation = rotation;
        settledLocalRotation = local;
        settledTarget = target;
        settledMaxDegrees = maxDegrees;
    }

    /// <summary>
    /// The ground distance from the object through the corners left; worked out again only after the object (or an
    /// ancestor) moved, the route changed or a corner was passed. A move after the pose was read changes its stamp.
    /// </summary>
    private float Remaining(Transform transform)
    {
        if (ReferenceEquals(transform, remainingOf) && transform.PoseStamp == remainingPose && route == remainingRoute && nextCorner == remainingCorner)
            return remaining;
        remaining = PathFollower.RemainingDistance(corners, nextCorner, transform.Position);
        // Read after the position: the pose is now worked out, so any later move changes the stamp.
        remainingPose = transform.PoseStamp;
        remainingRoute = route;
        remainingCorner = nextCorner;
        remainingOf = transform;
        return remaining;
    }

    /// <summary>The yaw that faces <paramref name="direction"/>; kept while the direction stays the same to the bit.</summary>
    private float YawOf(Vector3 direction)
    {
        var x = BitConverter.SingleToInt32Bits(direction.X);
        var z = BitConverter.SingleToInt32Bits(direction.Z);
        if (x != yawOfX || z != yawOfZ || float.IsNaN(yaw))
        {
            yaw = MathF.Atan2(direction.X, direction.Z);
            yawOfX = x;
            yawOfZ = z;
        }
        return yaw;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
