using Brannoc;
using Kestle;

/// <summary>
/// Base of the bank's hired carriers (workers and the production worker): the walking parts found at creation, the
/// stack capacity taken from their upgrade, and their stack's events handed to the derived class while enabled.
/// </summary>
/// <remarks>A carrier needs an animator for its stack to raise events. Main thread only.</remarks>
public abstract class StaffComponent : EntityComponent, IWorker
{
    /// <summary>Seconds of the turn towards the queue on arriving home.</summary>
    public const float TurnTime = 0.2f;

    /// <summary>The capacity upgrade.</summary>
    public UpgradeComponent? upgradeComponent;

    /// <summary>The grab box; found in the children when not set.</summary>
    public GrabComponent? grabComponent;

    public int defaultCapacity;

    public float defaultSpeed;

    public bool isDepositing;

    private Animator? animatorComponent;
    private NavigationAgent? navComponent;
    private MoveComponent? moveComponent;
    private StackComponent? stackComponent;
    private ReactionComponent? reactionComponent;

    /// <summary>A safe this carrier filled is full.</summary>
    public abstract void CheckTargetStorage();

    /// <summary>The stack's capacity becomes the whole part of the upgrade's value at its visible level.</summary>
    public void OnUpgradePurchased(UpgradeComponent upgrade, bool isStarting)
    {
        if (stackComponent)
            stackComponent!.SetCapacity((int)upgrade.GetValue(upgrade.GetLevel()));
    }

    /// <summary>True while the carrier is on its way somewhere (see <see cref="Walking.IsWalking"/>).</summary>
    public bool IsWalking() => navComponent.IsWalking();

    public StackComponent? GetStack() => stackComponent;

    public GrabComponent? GetGrabber() => grabComponent;

    public NavigationAgent? GetNavAgent() => navComponent;

    public Animator? GetAnimator() => animatorComponent;

    public ReactionComponent? GetReaction() => reactionComponent;

    public MoveComponent? GetMover() => moveComponent;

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
        if (stackComponent)
        {
            Listen(stackComponent!.OnStackFill, OnStackFill);
            Listen(stackComponent.OnStackFull, OnStackFull);
            Listen(stackComponent.OnStackEmpty, OnStackEmpty);
            Listen(stackComponent.OnStackDeposit, OnStackDeposit);
        }
        if (upgradeComponent)
            Listen(upgradeComponent!.UpgradeAction, OnUpgradePurchased);
    }

    /// <summary>The stack holds items after a change.</summary>
    protected virtual void OnStackFill(StackComponent stack)
    {
    }

    /// <summary>The stack is at its capacity after a change.</summary>
    protected abstract void OnStackFull(StackComponent stack);

    /// <summary>The stack is empty after a change.</summary>
    protected abstract void OnStackEmpty(StackComponent stack);

    /// <summary>A drop zone took an item from the stack.</summary>
    protected abstract void OnStackDeposit(StackComponent stack);

    /// <summary>Clears the route and turns about the vertical axis to face <paramref name="target"/>.</summary>
    protected void StopAndFace(Transform? target)
    {
        if (!navComponent)
            return;
        navComponent!.ResetPath();
        if (target)
            Transform.TurnTowards(target!.Position, TurnTime);
    }

}
