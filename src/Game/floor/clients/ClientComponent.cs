using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// A client: walks by its navigation agent, carries the items it brings on its own stack, shows a patience bar
/// while it heads a queue, reacts, and asks for its removal when it reaches an exit. Live clients join
/// <see cref="Hashset"/> while enabled; its count is the number of clients on the floor.
/// </summary>
/// <remarks>
/// Queue membership, the items and the departure are the queue system's (see <see cref="QueueSystem"/>). Clients come
/// from the clients system's pool: a client that left is parked and reset before its next visit
/// (<see cref="PrepareForVisit"/>). The patience bars are timers kept here and run by the client's update, which comes
/// after every other update of the frame and sleeps while no timer runs. Main thread only.
/// </remarks>
[ExecutionOrder(PatienceOrder)]
public class ClientComponent : Behaviour, IClientReset
{
    public const string RemovePointTag = "ClientRemovePoint";
    public const string HappyAnimationValue = "happyAnimation";
    public const string HappyTrigger = "happyTrigger";

    /// <summary>The clients' update order: after every other update, before the frame's routines.</summary>
    public const int PatienceOrder = 10_000;

    /// <summary>Patience timers one client holds before its list grows.</summary>
    public const int PatienceCapacity = 16;

    /// <summary>Clients now on the floor.</summary>
    public static readonly ClassWideSet<ClientComponent> Hashset = new();

    /// <summary>Important clients (VIPs, investors) ignore the client limit and may join a full queue.</summary>
    public bool isImportant;

    /// <summary>Seconds of play the patience bar takes to fill.</summary>
    public float timerQueue = 30f;

    /// <summary>The patience bar's canvas, shown while the bar runs.</summary>
    public Canvas? bar;

    /// <summary>The image whose fill amount shows the elapsed patience, 0..1.</summary>
    public Image? fillbarr;

    /// <summary>Slack added to the agent's stopping distance when deciding that the client has arrived.</summary>
    public float pathEndThreshold = 0.1f;

    private Transform? queueTransform;
    private NavigationAgent? navAgent;
    private MoveComponent? moveComponent;
    private StackComponent? stackComponent;
    private Animator? animator;
    private ReactionComponent? reactionComponent;
    private readonly List<PatienceTimer> patience = new(PatienceCapacity);
    private readonly List<IClientReset> resetParts = [];

    /// <summary>Raised with the client and the queue it joins; the queue system does the rest.</summary>
    public static ClassEvent<ClientComponent, QueueComponent> OnQueueJoining = new();

    /// <summary>Raised when the client starts to leave its queue.</summary>
    public static ClassEvent<ClientComponent> OnQueueLeaving = new();

    /// <summary>Raised when the client reached an exit point.</summary>
    public static ClassEvent<ClientComponent> OnRemoveTriggered = new();

    /// <summary>Raised when a client object is destroyed.</summary>
    public static ClassEvent<ClientComponent> OnClientDestroyed = new();

    /// <summary>Raised when a client that left is parked in the clients' pool.</summary>
    public static ClassEvent<ClientComponent> OnClientReturned = new();

    public bool IsImportant => isImportant;

    /// <summary>The template the clients' pool copied this client from; null for a client made otherwise.</summary>
    public ClientComponent? PoolTemplate { get; internal set; }

    /// <summary>Patience timers running on the client.</summary>
    public int PatienceCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < patience.Count; i++)
                count += patience[i].Count;
            return count;
        }
    }

    public Animator? GetAnimator() => animator;

    /// <summary>The anchor of the queue the client stands in, or null while it is not queued.</summary>
    public Transform? GetQueueTransform() => queueTransform;

    public void SetQueueTransform(Transform? anchor) => queueTransform = anchor;

    public NavigationAgent? GetNavAgent() => navAgent;

    public ReactionComponent? GetReaction() => reactionComponent;

    public StackComponent? GetStack() => stackComponent;

    public MoveComponent? GetMover() => moveComponent;

    public void JoinQueue(QueueComponent queue) => OnQueueJoining.Invoke(this, queue);

    /// <summary>Leaves the queue at once (the wait is not used): no anchor, the leaving event, the starting speed again.</summary>
    public void LeaveQueue(float waitTime)
    {
        queueTransform = null;
        OnQueueLeaving.Invoke(this);
        if (moveComponent)
            moveComponent!.SetSpeed(moveComponent.GetStartingSpeed());
    }

    /// <summary>
    /// True starts a patience timer that fills the bar once the client has arrived and then calls
    /// <paramref name="onTimerEnd"/> with the client; timers already running go on beside it, and the earliest ends
    /// first. False only hides the bar: running timers still count and still call back.
    /// </summary>
    public void ShowTimer(bool value, Action<ClientComponent>? onTimerEnd = null)
    {
        if (!value)
        {
            SetBarVisible(false);
            return;
        }
        if (fillbarr)
            fillbarr!.FillAmount = 0f;
        var timer = new PatienceTimer(onTimerEnd);
        if (AtEndOfPath())
        {
            timer.Shown = true;
            SetBarVisible(true);
        }
        // A timer just like the last one (a head that has not arrived, asked again at every change of its queue)
        // runs as it does and ends in the same frame: it is counted there, so the list does not grow.
        var last = patience.Count - 1;
        if (last >= 0 && patience[last].RunsAs(timer))
        {
            var same = patience[last];
            same.Count++;
            patience[last] = same;
        }
        else
            patience.Add(timer);
        WakeUpdate();
    }

    /// <summary>
    /// Puts every part of the client back as a new copy of its template has it (each <see cref="IClientReset"/> of
    /// the client, in component order); the clients' pool calls it on an idle client before its next visit.
    /// </summary>
    public void PrepareForVisit()
    {
        for (var i = 0; i < resetParts.Count; i++)
            resetParts[i].ResetForVisit();
    }

    void IClientReset.ResetForVisit()
    {
        queueTransform = null;
        patience.Clear();
        if (fillbarr)
            fillbarr!.FillAmount = 0f;
        SetBarVisible(false);
        if (navAgent)
        {
            navAgent!.ResetPath();
            navAgent.IsStopped = false;
        }
        if (moveComponent)
            moveComponent!.SetSpeed(moveComponent.GetStartingSpeed());
        if (animator)
            animator!.Rebind();
        if (reactionComponent)
            reactionComponent!.ResetCooldown();
    }

    /// <summary>True when the agent has a route and stands within its stopping distance (plus the slack) of its end.</summary>
    public bool AtEndOfPath() =>
        navAgent && navAgent!.HasPath && navAgent.RemainingDistance <= navAgent.StoppingDistance + pathEndThreshold;

    public void PlayHappyAnimation()
    {
        if (!animator)
            return;
        animator!.SetInteger(HappyAnimationValue, GameRandom.Range(0, 2));
        animator.SetTrigger(HappyTrigger);
    }

    public void PlayReaction(ReactionType reaction)
    {
        if (reactionComponent)
            reactionComponent!.Play(reaction);
    }

    /// <summary>Debug: forgets the route, lets the client move again and leaves its queue.</summary>
    public void ButtonReset()
    {
        if (navAgent)
        {
            navAgent!.ResetPath();
            navAgent.IsStopped = false;
        }
        OnQueueLeaving.Invoke(this);
    }

    protected override void Awake()
    {
        navAgent = GetComponent<NavigationAgent>();
        moveComponent = GetComponent<MoveComponent>();
        stackComponent = GetComponent<StackComponent>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        reactionComponent = GetComponentInChildren<ReactionComponent>(includeInactive: true);
        resetParts.Clear();
        GameObject.GetComponents(resetParts);
        SetBarVisible(false);
        if (navAgent && moveComponent)
            navAgent!.Speed = moveComponent!.GetSpeed();
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable()
    {
        Hashset.Remove(this);
        // The timers end with the visit, as routines end with their object.
        patience.Clear();
    }

    /// <summary>
    /// Runs the patience timers: one waiting for the client to arrive shows the bar once it has; a full one calls
    /// back and hides the bar; the others fill, by game time, only in the gameplay state.
    /// </summary>
    protected override void Update()
    {
        for (var i = 0; i < patience.Count; i++)
        {
            var timer = patience[i];
            if (!timer.Shown)
            {
                if (!AtEndOfPath())
                    continue;
                timer.Shown = true;
                patience[i] = timer;
                SetBarVisible(true);
                continue;
            }
            if (timer.Elapsed >= 1f)
            {
                // Timers counted together end one after another, each calling back.
                if (timer.Count > 1)
                {
                    timer.Count--;
                    patience[i--] = timer;
                }
                else
                    patience.RemoveAt(i--);
                timer.OnEnd?.Invoke(this);
                SetBarVisible(false);
                continue;
            }
            if (Bootstrap.GetCurrentGamestate() != EGamestate.Gameplay)
                continue;
            if (fillbarr)
                fillbarr!.FillAmount = timer.Elapsed;
            timer.Elapsed += Time.DeltaTime / timerQueue;
            patience[i] = timer;
        }
        // Without a timer there is nothing to run until the next one starts.
        if (patience.Count == 0)
            SleepUpdate();
    }

    protected override void OnDestroy() => OnClientDestroyed.Invoke(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(RemovePointTag))
            OnRemoveTriggered.Invoke(this);
    }

    private void SetBarVisible(bool visible)
    {
        if (bar)
            bar!.GameObject.SetActive(visible);
    }

    private struct PatienceTimer(Action<ClientComponent>? onEnd)
    {
        public readonly Action<ClientComponent>? OnEnd = onEnd;
        public float Elapsed;
        public bool Shown;

        /// <summary>Timers in this entry: started alike and run alike since, so they end in the same frame.</summary>
        public int Count = 1;

        public readonly bool RunsAs(PatienceTimer other) =>
            ReferenceEquals(OnEnd, other.OnEnd) && Elapsed == other.Elapsed && Shown == other.Shown;
    }
}
