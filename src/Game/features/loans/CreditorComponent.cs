using Brannoc;
using Kestle;

/// <summary>State of a loan officer.</summary>
public enum ECreditorState
{
    /// <summary>At the desk, collecting returned items from the pile.</summary>
    Waiting = 0,

    /// <summary>Back at the desk with items for the applicant.</summary>
    Serving = 1,

    /// <summary>Walking to or taking from a safe of the loan's kind.</summary>
    Searching = 2,

    /// <summary>Carrying items to safes.</summary>
    Depositing = 3,
}

/// <summary>
/// A loan officer: a worker of one desk that fetches an accepted loan's items from safes of its kind and carries the
/// returned items from the desk's pile to safes. Its carrying capacity is its upgrade's value.
/// </summary>
/// <remarks>Takes part only while switched on. Main thread only.</remarks>
public class CreditorComponent : EntityComponent, IWorker
{
    /// <summary>Distance within which the officer counts as arrived.</summary>
    public const float NearRange = 1f;

    /// <summary>Switched-on officers.</summary>
    public static readonly ClassWideSet<CreditorComponent> Hashset = new();

    public LoandeskComponent? loandeskComponent;

    /// <summary>The upgrade whose value is the officer's capacity.</summary>
    public UpgradeComponent? upgradeComponent;

    private ECreditorState currentState = ECreditorState.Waiting;
    private StorageComponent? storageComponent;
    private NavigationAgent? navComponent;
    private MoveComponent? moveComponent;
    private GrabComponent? grabComponent;
    private StackComponent? stackComponent;
    private ReactionComponent? reactionComponent;
    private Animator? animatorComponent;

    /// <summary>It holds at least what the desk's applicant still needs.</summary>
    public bool IsSatisfied() =>
        loandeskComponent && stackComponent && stackComponent!.Count >= loandeskComponent!.GetItemsLeft();

    public bool IsClose(Transform target, float range) =>
        System.Numerics.Vector3.Distance(Transform.Position, target.Position) <= range;

    public void ReturnToDesk()
    {
        if (loandeskComponent)
            WalkTo(loandeskComponent!.GetCreditorPoint());
    }

    /// <summary>Walks to <paramref name="target"/> while the character is switched on.</summary>
    public void WalkTo(Transform target)
    {
        if (GameObject.ActiveInHierarchy && navComponent)
            navComponent!.SetDestination(target.Position);
    }

    /// <summary>The first live safe of <paramref name="kind"/> that holds items, or null.</summary>
    public static StorageComponent? FindStorageByItemType(ItemType kind)
    {
        foreach (var storage in StorageComponent.Hashset)
        {
            if (storage.GetItemType() == kind && storage.GetAmount() > 0)
                return storage;
        }
        return null;
    }

    /// <summary>The first live safe of the top item's kind that is not full; null with an empty stack.</summary>
    public StorageComponent? FindFreeStorageByTopItem()
    {
        if (stackComponent?.GetTopItem() is not { } top)
            return null;
        foreach (var storage in StorageComponent.Hashset)
        {
            if (storage.GetItemType() == top.itemType && !storage.IsFull())
                return storage;
        }
        return null;
    }

    /// <summary>A safe this officer filled is full: it deposits elsewhere.</summary>
    public void CheckTargetStorage() => currentState = ECreditorState.Depositing;

    public void OnUpgradePurchased(UpgradeComponent upgrade, bool isStarting)
    {
        if (stackComponent)
            stackComponent!.SetCapacity((int)upgrade.GetValue(upgrade.GetLevel()));
    }

    public Animator? GetAnimator() => animatorComponent;

    public NavigationAgent? GetNavAgent() => navComponent;

    public MoveComponent? GetMover() => moveComponent;

    public GrabComponent? GetGrabber() => grabComponent;

    public StackComponent? GetStack() => stackComponent;

    public ECreditorState GetState() => currentState;

    public StorageComponent? GetStorage() => storageComponent;

    public LoandeskComponent? GetLoandesk() => loandeskComponent;

    public ReactionComponent? GetReaction() => reactionComponent;

    public void SetState(ECreditorState state) => currentState = state;

    public void SetStorage(StorageComponent? storage) => storageComponent = storage;

    protected override void Awake()
    {
        navComponent = GetComponent<NavigationAgent>();
        moveComponent = GetComponent<MoveComponent>();
        stackComponent = GetComponent<StackComponent>();
        grabComponent = GetComponentInChildren<GrabComponent>(includeInactive: true);
        reactionComponent = GetComponentInChildren<ReactionComponent>(includeInactive: true);
        animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        Hashset.Add(this);
        if (upgradeComponent)
        {
            Listen(upgradeComponent!.UpgradeAction, OnUpgradePurchased);
            if (upgradeComponent.IsInitialized())
                OnUpgradePurchased(upgradeComponent, true);
        }
    }

    protected override void OnDisable() => Hashset.Remove(this);
}
