using Brannoc;
using Kestle;

/// <summary>
/// The money factory's worker: walks a circuit from the paper printer to the money printer to a cash safe and home,
/// loaded and unloaded by the stockpiles and the drop zone at its points. Its stack capacity is its upgrade's value at
/// the visible level.
/// </summary>
/// <remarks>
/// Its stack's events become the class-wide production-worker events; a worker needs an animator for its stack to
/// raise them. Being enabled makes it the worker the production worker system drives. Main thread only.
/// </remarks>
public class ProductionWorkerComponent : EntityComponent, IWorker
{
    /// <summary>Tag of the trigger at home where the worker stops and faces its queue.</summary>
    public const string RotatePointTag = "RotatePoint";

    public Transform? PaperGraberPoint;

    public Transform? MoneyGraberPoint;

    /// <summary>Where the worker goes when no cash safe has room.</summary>
    public Transform? MoneyDepositePoint;

    /// <summary>Home.</summary>
    public Transform? workerPoint;

    /// <summary>The point the worker faces at home.</summary>
    public Transform? queueTarget;

    public GrabComponent? grabComponent;

    /// <summary>The worker's capacity upgrade.</summary>
    public UpgradeComponent? upgradeComponent;

    public int defaultCapacity;

    public bool isDepositing;

    public float defaultSpeed;

    private Animator? animatorComponent;
    private NavigationAgent? navComponent;
    private MoveComponent? moveComponent;
    private StackComponent? stackComponent;
    private ReactionComponent? reactionComponent;

    /// <summary>A production worker's stack holds items after a change.</summary>
    public static event Action<ProductionWorkerComponent>? WorkerStackStartFiled;

    public static event Action<ProductionWorkerComponent>? WorkerStackFilled;

    public static event Action<ProductionWorkerComponent>? WorkerStackEmptied;

    public static event Action<ProductionWorkerComponent>? WorkerStackDeposited;

    /// <summary>A production worker was enabled.</summary>
    public static event Action<ProductionWorkerComponent>? OnWorkerEnabled;

    /// <summary>A full safe does not turn the production worker: its circuit goes on.</summary>
    public void CheckTargetStorage()
    {
    }

    /// <summary>The stack's capacity becomes the whole part of the upgrade's value at its visible level.</summary>
    public void OnUpgradePurchased(UpgradeComponent upgrade, bool isStarting)
    {
        if (stackComponent)
            stackComponent!.SetCapacity((int)upgrade.GetValue(upgrade.GetLevel()));
    }

    public StackComponent? GetStack() => stackComponent;

    public NavigationAgent? GetNavAgent() => navComponent;

    public ReactionComponent? GetReaction() => reactionComponent;

    public Animator? GetAnimator() => animatorComponent;

    public MoveComponent? GetMover() => moveComponent;

    /// <summary>Clears the class-wide events. For tests.</summary>
    internal static void ResetStatics()
    {
        WorkerStackStartFiled = null;
        WorkerStackFilled = null;
        WorkerStackEmptied = null;
        WorkerStackDeposited = null;
        OnWorkerEnabled = null;
    }

    protected override void Awake()
    {
        animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);
        navComponent = GetComponent<NavigationAgent>();
        moveComponent = GetComponent<MoveComponent>();
        stackComponent = GetComponent<StackComponent>();
        reactionComponent = GetComponentInChildren<ReactionComponent>(includeInactive: true);
        if (!grabComponent)
            grabComponent = GetComponentInChildren<GrabComponent>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        Subscribe(false);
        Subscribe(true);
        OnWorkerEnabled?.Invoke(this);
    }

    protected override void OnDisable() => Subscribe(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(RotatePointTag) && navComponent)
            WorkerComponent.StopAndFaceQueue(navComponent!, Transform, queueTarget);
    }

    private void Subscribe(bool subscribe)
    {
        if (stackComponent)
        {
            stackComponent!.OnStackFill -= RaiseStartFilled;
            stackComponent.OnStackFull -= RaiseFilled;
            stackComponent.OnStackEmpty -= RaiseEmptied;
            stackComponent.OnStackDeposit -= RaiseDeposited;
        }
        if (upgradeComponent)
            upgradeComponent!.UpgradeAction -= OnUpgradePurchased;
        if (!subscribe)
            return;
        if (stackComponent)
        {
            stackComponent!.OnStackFill += RaiseStartFilled;
            stackComponent.OnStackFull += RaiseFilled;
            stackComponent.OnStackEmpty += RaiseEmptied;
            stackComponent.OnStackDeposit += RaiseDeposited;
        }
        if (upgradeComponent)
            upgradeComponent!.UpgradeAction += OnUpgradePurchased;
    }

    private void RaiseStartFilled(StackComponent stack) => WorkerStackStartFiled?.Invoke(this);

    private void RaiseFilled(StackComponent stack) => WorkerStackFilled?.Invoke(this);

    private void RaiseEmptied(StackComponent stack) => WorkerStackEmptied?.Invoke(this);

    private void RaiseDeposited(StackComponent stack) => WorkerStackDeposited?.Invoke(this);
}
