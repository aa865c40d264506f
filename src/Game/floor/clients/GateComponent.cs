using Brannoc;
using Kestle;

/// <summary>
/// A door on the clients' way: every collider entering or leaving its trigger is announced with the entering
/// object's node, and <see cref="GateSystem"/> opens and closes the door's animation.
/// </summary>
public sealed class GateComponent : Behaviour
{
    /// <summary>Playback speed of the door's animator.</summary>
    public float gatesSpeed = 1f;

    private readonly HashSet<Transform> clients = [];
    private Animator? animator;

    /// <summary>Raised in the physics step when a collider enters the door's trigger, with the door and the collider's node.</summary>
    public static ClassEvent<GateComponent, Transform> OnGateEntered = new();

    /// <summary>Raised when a collider leaves the door's trigger, with the door and the collider's node.</summary>
    public static ClassEvent<GateComponent, Transform> OnGateExited = new();

    /// <summary>The nodes inside the door's trigger.</summary>
    public HashSet<Transform> Clients => clients;

    public Animator? Animator => animator;

    protected override void Awake()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (animator != null)
            animator.Speed = gatesSpeed;
    }

    protected override void OnTriggerEnter(Collider other) => OnGateEntered.Invoke(this, other.Transform);

    protected override void OnTriggerExit(Collider other) => OnGateExited.Invoke(this, other.Transform);
}
