using Brannoc;
using Kestle;

/// <summary>
/// A hired worker: stands at its post next to a client queue and takes the items of the clients who reach it, carries
/// them to a safe with room that the workers system picks, and returns. Its stack capacity is its upgrade's value at
/// the visible level.
/// </summary>
/// <remarks>
/// Its stack's full, empty and deposit events become the class-wide worker events the workers system routes by; a
/// worker needs an animator for its stack to raise them. Workers join <see cref="Hashset"/> while enabled. Main
/// thread only.
/// </remarks>
public class WorkerComponent : EntityComponent, IWorker
{
    /// <summary>Seconds of the turn towards the queue on arriving at the post.</summary>
    public const float TurnTime = 0.2f;

    /// <summary>Workers now enabled.</summary>
    public static readonly ClassWideSet<WorkerComponent> Hashset = new();

    /// <summary>The worker's post.</summary>
    public Transform? workerPoint;

    /// <summary>The point the worker faces at its post.</summary>
    public Transform? queueTarget;

    /// <summary>The worker's capacity upgrade.</summary>
    public UpgradeComponent? upgradeComponent;

    public int defaultCapacity;

    public float defaultSpeed;

    public bool isDepositing;

    private Animator? animatorComponent;
    private NavigationAgent? navComponent;
    private GrabComponent? grabComponent;
    private MoveComponent? moveComponent;
    private StackComponent? stackComponent;
    private ReactionComponent? reactionComponent;

    /// <summary>A worker's stack became full, or a safe it filled asks it to pick another.</summary>
    public static event Action<WorkerComponent>? WorkerStackFilled;

    /// <summary>A worker's stack became empty.</summary>
    public static event Action<WorkerComponent>? WorkerStackEmptied;

    /// <summary>A drop zone took an item from a worker's stack.</summary>
    public static event Action<WorkerComponent>? WorkerStackDeposited;

    /// <summary>A safe this worker filled is full: the worker looks for another.</summary>
    public void CheckTargetStorage() => WorkerStackFilled?.Invoke(this);

    /// <summary>The stack's capacity becomes the whole part of the upgrade's value at its visible level.</summary>
    public void OnUpgradePurchased(UpgradeComponent upgrade, bool isStarting)
    {
        if (stackComponent)
            stackComponent!.SetCapacity((int)upgrade.GetValue(upgrade.GetLevel()));
    }

    /// <summary>True while the worker is on its way somewhere (see <see cref="Walking.IsWalking"/>).</summary>
    public bool IsWalking() => navComponent.IsWalking();

    public Transform GetPoint() => workerPoint ?? Transform;

    public StackComponent? GetStack() => stackComponent;

    public GrabComponent? GetGrabber() => grabComponent;

    public NavigationAgent? GetNavAgent() => navComponent;

    public Animator? GetAnimator() => animatorComponent;

    public ReactionComponent? GetReaction() => reactionComponent;

    public MoveComponent? GetMover() => moveComponent;

    /// <summary>Clears the class-wide events. For tests.</summary>
    internal static void ResetStatics()
    {
        WorkerStackFilled = null;
        WorkerStackEmptied = null;
        WorkerStackDeposited = null;
    }

    protected override void Awake()
    {
        animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);
        navComponent = GetComponent<NavigationAgent>();
        grabComponent = GetComponentInChildren<GrabComponent>(includeInactive: true);
        moveComponent = GetComponent<MoveComponent>();
        stackComponent = GetComponent<StackComponent>();
        reactionComponent = GetComponentInChildren<ReactionComponent>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        Subscribe(false);
        Subscribe(true);
        Hashset.Add(this);
    }

    protected override void OnDisable()
    {
        Subscribe(false);
        Hashset.Remove(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<RotateComponent>() is not { } post || post.GetWorker() != this)
            return;
        if (navComponent && navComponent!.HasPath)
            StopAndFaceQueue(navComponent, Transform, queueTarget);
    }

    /// <summary>Clears the walker's route and turns it about the vertical axis to face <paramref name="target"/>.</summary>
    internal static void StopAndFaceQueue(NavigationAgent agent, Transform walker, Transform? target)
    {
        agent.ResetPath();
        if (target)
            walker.TurnTowards(target!.Position, TurnTime);
    }

    private void Subscribe(bool subscribe)
    {
        if (stackComponent)
        {
            stackComponent!.OnStackFull -= RaiseFilled;
            stackComponent.OnStackEmpty -= RaiseEmptied;
            stackComponent.OnStackDeposit -= RaiseDeposited;
        }
        if (upgradeComponent)
            upgradeComponent!.UpgradeAction -= OnUpgradePurchased;
        if (!subscribe)
            return;
        if (stackComponent)
        {
            stackComponent!.OnStackFull += RaiseFilled;
            stackComponent.OnStackEmpty += RaiseEmptied;
            stackComponent.OnStackDeposit += RaiseDeposited;
        }
        if (upgradeComponent)
            upgradeComponent!.UpgradeAction += OnUpgradePurchased;
    }

    private void RaiseFilled(StackComponent stack) => WorkerStackFilled?.Invoke(this);

    private void RaiseEmptied(StackComponent stack) => WorkerStackEmptied?.Invoke(this);

    private void RaiseDeposited(StackComponent stack) => WorkerStackDeposited?.Invoke(this);
}
