using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The loans department: applicants walk in to free desks and ask for a loan; the player accepts or rejects it in
/// the loans panel; accepted loans are paid out from the stacks in the desk's zone, one item per stack per 0.1 s;
/// after the loan's wait (shown by a bubble that a tap can skip) a new applicant brings the return and lays it on the
/// desk's pile. The system never touches the money counter.
/// </summary>
/// <remarks>
/// Nothing is saved: desks, applicants and waits start afresh with every scene. An applicant that leaves early frees
/// its desk completely (offer, payout and return dropped). Main thread only.
/// </remarks>
public partial class LoansSystem : GameSystemWithScreen<LoansScreenUI>, IIniting, IUpdating
{
    /// <summary>Seconds between two loaning steps.</summary>
    public const float ProcessInterval = 0.1f;

    /// <summary>Seconds between two refreshes of the bubbles' texts and looks.</summary>
    public const float TimerInterval = 1f;

    /// <summary>Start of the desks' pointer ids.</summary>
    public const string PointerPrefix = "loanDesk_";

    public const string SpawnTag = "ClientSpawnPoint";

    public float applicantSpawnCooldown = 10f;

    public int minWaitTime = 20;
    public int maxWaitTime = 40;
    public int minRequiredItems = 3;
    public int maxRequiredItems = 6;
    public int minReturnModifier = 2;
    public int maxReturnModifier = 4;

    /// <summary>Rewarded-video placement of the wait skip.</summary>
    public string advertName = "";

    public string pointerSprite = "";

    public GameObject? cooldownTemplate;
    public GameObject? applicantTemplate;
    public GameObject? itemBubbleTemplate;

    /// <summary>World offset of an item bubble from its applicant's reaction point.</summary>
    public Vector3 bubbleAdjustPosition = new(0f, 1f, 0f);

    private readonly List<Transform> exitPoints = [];
    private readonly List<Transform> spawnPoints = [];
    private readonly Dictionary<ApplicantComponent, ItemBubbleUI> bubblesInApplicants = [];
    private readonly Dictionary<LoandeskComponent, CooldownBubbleUI> cooldownsInLoandesks = [];
    private readonly Dictionary<LoandeskComponent, ApplicantComponent> applicantsInDescs = [];
    private readonly List<LoandeskComponent> scratchDesks = [];
    private readonly List<ApplicantComponent> scratchApplicants = [];
    private LoandeskComponent? currentLoandesk;
    private LoanData? currentLoanData;
    private ApplicantComponent? currentApplicant;
    private LoandeskComponent? advertLoandesk;
    private float nextTimer;
    private float nextProcess;
    private Camera? mainCamera;

    public static ClassEvent OnLoanAccepted = new();
    public static ClassEvent OnLoanRejected = new();
    public static ClassEvent OnLoanReturned = new();
    public static ClassEvent OnLoanProvided = new();
    public static ClassEvent OnApplicantSpawned = new();

    /// <summary>A first-visit applicant arrived: pointer id, target and icon of an off-screen pointer.</summary>
    public static ClassEvent<string, Transform, string> OnApplicantPointer = new();

    /// <summary>A desk's pointer is no longer wanted: its id.</summary>
    public static ClassEvent<string> OnApplicantPointerRemoved = new();

    /// <summary>A first-visit applicant arrived at the desk.</summary>
    public static ClassEvent<LoandeskComponent> OnApplicantArrived = new();

    /// <summary>An offer at the desk was accepted (after <see cref="OnLoanAccepted"/>).</summary>
    public static ClassEvent<LoandeskComponent> OnApplicantAccepted = new();

    /// <summary>The desk whose offer the panel shows, or null.</summary>
    public LoandeskComponent? GetCurrentLoandesk() => currentLoandesk;

    public IReadOnlyDictionary<ApplicantComponent, ItemBubbleUI> GetItemBubbles() => bubblesInApplicants;

    public IReadOnlyDictionary<LoandeskComponent, CooldownBubbleUI> GetCooldownBubbles() => cooldownsInLoandesks;

    public IReadOnlyDictionary<LoandeskComponent, ApplicantComponent> GetReturningApplicants() => applicantsInDescs;

    public void OnInit()
    {
        mainCamera = Camera.Main;
        UpdatePositions();
        screen.OnAcceptClicked = AcceptApplicant;
        screen.OnRejectClicked = RejectApplicant;
        ListenUntilDestroyed(services.VideoSucceeded, SkipCooldownReward);
    }

    public void OnUpdate()
    {
        AttemptToCreateApplicant();
        ProcessLoaning();
        UpdateTimersPositions();
        UpdateBubblesPositions();
    }

    /// <summary>The street's spawn and exit points, looked up again.</summary>
    public void UpdatePositions()
    {
        FillPoints(exitPoints, ClientComponent.RemovePointTag);
        FillPoints(spawnPoints, SpawnTag);
    }

    /// <summary>When the spawn delay has passed and no robbery runs: an applicant to a free desk, and the delay re-armed.</summary>
    public void AttemptToCreateApplicant()
    {
        if (game.IsRobberyInProgress)
            return;
        var now = Time.TimeSinceStart;
        if (game.NextApplicantDelay > now)
            return;
        if (FindEmptyLoandesk() is { } desk && CreateApplicant() is { } applicant)
        {
            applicant.SetLoan(GetRandomLoanData());
            applicant.SetLoandesk(desk);
            applicant.GetNavAgent()?.SetDestination(desk.GetApplicantPoint().Position);
            desk.OccupyWith(applicant);
        }
        game.NextApplicantDelay = now + GameRandom.Range(0.8f, 1.2f) * applicantSpawnCooldown;
    }

    /// <summary>A free, switched-on desk chosen uniformly, or null.</summary>
    public LoandeskComponent? FindEmptyLoandesk()
    {
        scratchDesks.Clear();
        foreach (var desk in LoandeskComponent.Hashset)
        {
            if (desk.GameObject.ActiveInHierarchy && !desk.IsBusy())
                scratchDesks.Add(desk);
        }
        return scratchDesks.Count == 0 ? null : scratchDesks[GameRandom.Range(0, scratchDesks.Count)];
    }

    /// <summary>An applicant at a random spawn point; null without spawn points or template.</summary>
    public ApplicantComponent? CreateApplicant()
    {
        if (spawnPoints.Count == 0 || applicantTemplate is null)
            return null;
        var point = spawnPoints[GameRandom.Range(0, spawnPoints.Count)];
        OnApplicantSpawned.Invoke();
        var applicantObject = Instantiate(applicantTemplate, point);
        applicantObject.SetActive(true);
        return applicantObject.GetComponent<ApplicantComponent>();
    }

    /// <summary>A loan of a drawn item kind: the items asked grow with the kind's safe upgrades, the wait with the return factor.</summary>
    public LoanData GetRandomLoanData()
    {
        var item = ItemsSystem.i?.GetRandomItem();
        var kind = item?.ItemType ?? ItemType.Cash;
        var required = LoanDraw.BaseItems(kind, game.UpgradablesData) + GameRandom.Range(minRequiredItems, maxRequiredItems);
        var modifier = GameRandom.Range(minReturnModifier, maxReturnModifier);
        var wait = GameRandom.Range(minWaitTime, maxWaitTime);
        return new LoanData
        {
            Item = item,
            ItemType = kind,
            RequiredItems = required,
            ReturnModifier = modifier,
            WaitTime = LoanDraw.WaitTime(wait, modifier),
        };
    }

    /// <summary>An applicant reached its desk: a returning one waits to lay down its return, a new one opens its offer.</summary>
    public void ActivateApplicant(ApplicantComponent applicant)
    {
        if (applicant.GetLoandesk() is not { } desk || !desk)
            return;
        if (desk.GetCurrentApplicant() != applicant)
            return;
        if (applicant.GetLoan() is null || applicant.IsReturning())
        {
            applicantsInDescs[desk] = applicant;
            OnLoanReturned.Invoke();
            return;
        }
        OnApplicantArrived.Invoke(desk);
        OnApplicantPointer.Invoke(desk.PointerId(), desk.GetCooldownPoint(), pointerSprite);
        desk.SetLoan(applicant.GetLoan());
        desk.SetActive(true);
    }

    /// <summary>The player entering a desk with an open offer gets the panel.</summary>
    public void OnLoanzoneEntered(LoandeskComponent desk, Transform character)
    {
        if (!desk.IsActive() || !desk.GetCurrentApplicant() || desk.GetLoan() is not { } loan)
            return;
        if (!character.GameObject.GetComponent<PlayerComponent>())
            return;
        currentLoandesk = desk;
        currentLoanData = loan;
        currentApplicant = desk.GetCurrentApplicant();
        screen.ShowPanel(loan);
        game.IsLoansMenuOpen = true;
    }

    /// <summary>
    /// The player leaving closes the panel if it shows this desk's offer; the offer stays open. A zone the player
    /// still stands in shows its own open offer then.
    /// </summary>
    public void OnLoanzoneExited(LoandeskComponent desk, Transform character)
    {
        if (!character.GameObject.GetComponent<PlayerComponent>())
            return;
        if (currentLoandesk && currentLoandesk != desk)
            return;
        currentLoandesk = null;
        currentLoanData = null;
        screen.HidePanel();
        game.IsLoansMenuOpen = false;
        if (character.GameObject.GetComponent<StackComponent>() is not { } stack || !stack)
            return;
        foreach (var other in LoandeskComponent.Hashset)
        {
            if (other != desk && other.GetLoanzone() is { } zone && zone && zone.GetStacks().Contains(stack) && other.IsActive())
            {
                OnLoanzoneEntered(other, character);
                if (currentLoandesk)
                    return;
            }
        }
    }

    /// <summary>The panel's accept: the desk pays out, the officer is told and the applicant gets its item bubble.</summary>
    public void AcceptApplicant()
    {
        if (currentLoandesk is not { } desk || !desk || !desk.IsActive() || desk.GetCurrentApplicant() is not { } applicant || !applicant)
            return;
        screen.HidePanel();
        desk.SetActive(false);
        desk.SetState(ELoandeskState.Loaning);
        SendLoanEvent(desk, "accepted");
        OnLoanAccepted.Invoke();
        OnApplicantAccepted.Invoke(desk);
        OnApplicantPointerRemoved.Invoke(desk.PointerId());
        game.IsLoansMenuOpen = false;
        currentLoandesk = null;
        currentLoanData = null;
        if (!applicant.GetItemBubble() && itemBubbleTemplate is not null && applicant.GetLoan() is { } loan)
        {
            var bubble = Instantiate(itemBubbleTemplate, screen.GetBubblesHolder()).GetComponent<ItemBubbleUI>();
            if (bubble)
            {
                bubble!.GameObject.SetActive(true);
                bubble.SetMax(loan.RequiredItems);
                bubble.SetIcon(loan.Item?.Icon ?? "");
                bubble.SetAmount(loan.RequiredItems);
                applicant.SetItemBubbleUI(bubble);
                bubblesInApplicants[applicant] = bubble;
                PlaceItemBubble(applicant, bubble);
            }
        }
    }

    /// <summary>The panel's reject: the applicant leaves angry and the desk is free.</summary>
    public void RejectApplicant()
    {
        if (currentLoandesk is not { } desk || !desk || !desk.IsActive() || desk.GetCurrentApplicant() is not { } applicant || !applicant)
            return;
        screen.HidePanel();
        game.IsLoansMenuOpen = false;
        desk.SetActive(false);
        applicant.GetReaction()?.Play(ReactionType.Angry);
        SendLoanEvent(desk, "rejected");
        OnLoanRejected.Invoke();
        OnApplicantPointerRemoved.Invoke(desk.PointerId());
        currentLoandesk = null;
        currentLoanData = null;
        KickApplicant(applicant);
    }

    /// <summary>One payout and return step, at most every 0.1 s.</summary>
    public void ProcessLoaning()
    {
        var now = Time.TimeSinceStart;
        if (now < nextProcess)
            return;
        nextProcess = now + ProcessInterval;
        scratchApplicants.Clear();
        foreach (var applicant in bubblesInApplicants.Keys)
            scratchApplicants.Add(applicant);
        foreach (var applicant in scratchApplicants)
            PayOut(applicant);
        scratchDesks.Clear();
        foreach (var desk in applicantsInDescs.Keys)
            scratchDesks.Add(desk);
        foreach (var desk in scratchDesks)
            LayDownReturn(desk);
    }

    /// <summary>Sends the applicant to an exit; an applicant still holding its desk leaves it free and sound.</summary>
    public void KickApplicant(ApplicantComponent applicant)
    {
        if (!applicant)
            return;
        if (applicant.GetLoandesk() is { } desk && desk && desk.GetCurrentApplicant() == applicant)
        {
            if (desk.IsActive() || desk.GetState() == ELoandeskState.Loaning)
                OnApplicantPointerRemoved.Invoke(desk.PointerId());
            desk.OccupyWith(null);
            desk.SetActive(false);
            desk.SetState(ELoandeskState.Idle);
            applicantsInDescs.Remove(desk);
            if (currentLoandesk == desk)
            {
                currentLoandesk = null;
                currentLoanData = null;
                screen.HidePanel();
                game.IsLoansMenuOpen = false;
            }
        }
        if (applicant.GetNavAgent() is { } agent)
        {
            agent.ResetPath();
            if (exitPoints.Count > 0)
                agent.SetDestination(exitPoints[GameRandom.Range(0, exitPoints.Count)].Position);
        }
        if (applicant.GetItemBubble() is { } bubble && bubble)
        {
            applicant.SetItemBubbleUI(null);
            Tweening.Kill(bubble.Transform);
            bubble.Transform.ScaleTo(0f, 0.4f).SetEase(Ease.InBack).OnComplete(() =>
            {
                bubblesInApplicants.Remove(applicant);
                if (bubble)
                    Destroy(bubble.GameObject);
            });
        }
        if (currentApplicant == applicant)
            currentApplicant = null;
    }

    protected override void OnEnable()
    {
        Listen(CooldownBubbleUI.OnAdvertClicked, AdvertButtonPressed);
        Listen(LoanzoneComponent.OnZoneExit, OnLoanzoneExited);
        Listen(LoanzoneComponent.OnZoneEnter, OnLoanzoneEntered);
        Listen(LoandeskComponent.OnWaitingEnded, WaitingEnded);
        Listen(LoandeskComponent.OnWaitingStarted, WaitingStarted);
        Listen(ApplicantComponent.OnApplicantLeaved, KickApplicant);
        Listen(ApplicantComponent.OnApplicantArrived, ActivateApplicant);
    }

    private void PayOut(ApplicantComponent applicant)
    {
        if (!applicant || applicant.GetLoandesk() is not { } desk || !desk)
            return;
        if (desk.GetState() != ELoandeskState.Loaning || applicant.IsFulfilled() || applicant.GetLoan() is not { } loan)
            return;
        var target = applicant.GetStack();
        if (!target || desk.GetLoanzone() is not { } zone || !zone)
            return;
        foreach (var stack in zone.GetStacks())
        {
            if (applicant.IsFulfilled())
                break;
            // Applicants passing through never pay another's loan.
            if (!stack || stack == target || stack.GetComponent<ApplicantComponent>())
                continue;
            if (stack.GetFromStack(loan.ItemType) is { } item)
            {
                target!.AddToStack(item, useTweening: true);
                applicant.UpdateItemBubble();
            }
        }
        if (!applicant.IsFulfilled())
            return;
        OnLoanProvided.Invoke();
        desk.SetState(ELoandeskState.Idle);
        desk.StartupWaiting();
        applicant.GetReaction()?.Play(ReactionType.Happy);
        KickApplicant(applicant);
    }

    private void LayDownReturn(LoandeskComponent desk)
    {
        if (!desk || desk.GetCurrentApplicant() is not { } applicant || !applicant)
        {
            applicantsInDescs.Remove(desk);
            return;
        }
        if (!applicant.IsReturning() || desk.GetPile() is not { } pile || !pile || !pile.CanAddItem())
            return;
        if (applicant.GetStack() is { } stack && stack.GetFromStackTop() is { } item)
            pile.AddItem(item);
        if (applicant.GetStack() is { Count: > 0 })
            return;
        SendLoanEvent(desk, "recieved");
        KickApplicant(applicant);
        desk.SetActive(false);
        desk.SetWaiting(false);
        applicant.GetReaction()?.Play(ReactionType.Happy);
        applicantsInDescs.Remove(desk);
    }

    private static void SendLoanEvent(LoandeskComponent desk, string status)
    {
        var loan = desk.GetLoan();
        SdkSystem.i?.SendLoanEvent(status, loan?.WaitTime ?? 0, loan?.ReturnModifier ?? 0);
    }

    private static void FillPoints(List<Transform> points, string tag)
    {
        points.Clear();
#pragma warning disable RS0030 // scene-wide find at initialization
        foreach (var point in GameObject.FindGameObjectsWithTag(tag))
#pragma warning restore RS0030
            points.Add(point.Transform);
    }
}
