using Brannoc;
using Kestle;

/// <summary>
/// A loan applicant: walks to its desk's applicant point, asks for its loan, is paid out onto its own stack and
/// leaves; a returning applicant brings the return on its stack and lays it on the desk's pile.
/// </summary>
/// <remarks>Arrives once, on touching a trigger tagged "ApplicantPoint"; a "ClientRemovePoint" trigger destroys it. Main thread only.</remarks>
public class ApplicantComponent : EntityComponent
{
    public const string ApplicantPointTag = "ApplicantPoint";

    private bool isArrived;
    private bool isReturning;
    private LoanData? currentLoan;
    private ItemBubbleUI? itemBubbleUI;
    private LoandeskComponent? currentLoandesk;
    private NavigationAgent? navComponent;
    private MoveComponent? moveComponent;
    private GrabComponent? grabComponent;
    private StackComponent? stackComponent;
    private ReactionComponent? reactionComponent;
    private Animator? animatorComponent;

    /// <summary>An applicant reached a desk point (once).</summary>
    public static ClassEvent<ApplicantComponent> OnApplicantArrived = new();

    /// <summary>An applicant leaves early (it flees, for instance).</summary>
    public static ClassEvent<ApplicantComponent> OnApplicantLeaved = new();

    public bool IsArrived() => isArrived;

    public bool IsFulfilled() => stackComponent && stackComponent!.IsFull();

    /// <summary>Stores the loan; the stack takes exactly the items asked.</summary>
    public void SetLoan(LoanData loan)
    {
        currentLoan = loan;
        stackComponent?.SetCapacity(loan.RequiredItems);
    }

    /// <summary>Fills the stack up to its capacity with items of <paramref name="item"/>, without their flight.</summary>
    public void AddItems(ScriptableItem item)
    {
        if (!stackComponent || ItemsSystem.i is not { } items)
            return;
        while (stackComponent!.Count < stackComponent.GetCapacity())
            stackComponent.AddToStack(items.CreateItem(item, Transform), useTweening: false);
    }

    /// <summary>The bubble shows how many of the asked items are still missing.</summary>
    public void UpdateItemBubble()
    {
        if (itemBubbleUI && currentLoan is not null)
            itemBubbleUI!.SetAmount(currentLoan.RequiredItems - (stackComponent ? stackComponent!.Count : 0));
    }

    /// <summary>Leaves the desk early.</summary>
    public void Leave() => OnApplicantLeaved.Invoke(this);

    public bool IsReturning() => isReturning;

    public LoanData? GetLoan() => currentLoan;

    public LoandeskComponent? GetLoandesk() => currentLoandesk;

    public ItemBubbleUI? GetItemBubble() => itemBubbleUI;

    public NavigationAgent? GetNavAgent() => navComponent;

    public MoveComponent? GetMover() => moveComponent;

    public GrabComponent? GetGrabber() => grabComponent;

    public StackComponent? GetStack() => stackComponent;

    public ReactionComponent? GetReaction() => reactionComponent;

    public Animator? GetAnimator() => animatorComponent;

    public void SetReturning(bool returning) => isReturning = returning;

    public void SetLoandesk(LoandeskComponent? desk) => currentLoandesk = desk;

    public void SetItemBubbleUI(ItemBubbleUI? bubble) => itemBubbleUI = bubble;

    protected override void Awake()
    {
        navComponent = GetComponent<NavigationAgent>();
        moveComponent = GetComponent<MoveComponent>();
        stackComponent = GetComponent<StackComponent>();
        grabComponent = GetComponentInChildren<GrabComponent>(includeInactive: true);
        reactionComponent = GetComponentInChildren<ReactionComponent>(includeInactive: true);
        animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(ClientComponent.RemovePointTag))
        {
            Destroy(GameObject);
            return;
        }
        if (!isArrived && other.CompareTag(ApplicantPointTag) && (!currentLoandesk || other.Transform == currentLoandesk!.GetApplicantPoint()))
        {
            isArrived = true;
            OnApplicantArrived.Invoke(this);
        }
    }
}
