using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// A client: walks by its navigation agent, carries the items it brings on its own stack, shows a patience bar
/// while it heads a queue, reacts, and asks for its removal when it reaches an exit. Live clients join
/// <see cref="Hashset"/> while enabled; its count is the number of clients on the floor.
/// </summary>
/// <remarks>Queue membership, the items and the departure are the queue system's (see <see cref="QueueSystem"/>). Main thread only.</remarks>
public class ClientComponent : Behaviour
{
    public const string RemovePointTag = "ClientRemovePoint";
    public const string HappyAnimationValue = "happyAnimation";
    public const string HappyTrigger = "happyTrigger";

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

    /// <summary>Raised with the client and the queue it joins; the queue system does the rest.</summary>
    public static ClassEvent<ClientComponent, QueueComponent> OnQueueJoining = new();

    /// <summary>Raised when the client starts to leave its queue.</summary>
    public static ClassEvent<ClientComponent> OnQueueLeaving = new();

    /// <summary>Raised when the client reached an exit point.</summary>
    public static ClassEvent<ClientComponent> OnRemoveTriggered = new();

    /// <summary>Raised when a client object is destroyed.</summary>
    public static ClassEvent<ClientComponent> OnClientDestroyed = new();

    public bool IsImportant => isImportant;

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
    /// True starts a patience routine that fills the bar once the client has arrived and then calls
    /// <paramref name="onTimerEnd"/> with the client; a running routine goes on. False only hides the bar.
    /// </summary>
    public void ShowTimer(bool value, Action<ClientComponent>? onTimerEnd = null)
    {
        if (value)
            StartRoutine(Patience(onTimerEnd));
        else
            SetBarVisible(false);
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
        SetBarVisible(false);
        if (navAgent && moveComponent)
            navAgent!.Speed = moveComponent!.GetSpeed();
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);

    protected override void OnDestroy() => OnClientDestroyed.Invoke(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(RemovePointTag))
            OnRemoveTriggered.Invoke(this);
    }

    private IEnumerator Patience(Action<ClientComponent>? onTimerEnd)
    {
        if (fillbarr)
            fillbarr!.FillAmount = 0f;
        var elapsed = 0f;
        while (!AtEndOfPath())
            yield return null;
        SetBarVisible(true);
        while (true)
        {
            yield return null;
            if (elapsed >= 1f)
            {
                onTimerEnd?.Invoke(this);
                SetBarVisible(false);
                yield break;
            }
            if (Bootstrap.GetCurrentGamestate() != EGamestate.Gameplay)
                continue;
            if (fillbarr)
                fillbarr!.FillAmount = elapsed;
            elapsed += Time.DeltaTime / timerQueue;
        }
    }

    private void SetBarVisible(bool visible)
    {
        if (bar)
            bar!.GameObject.SetActive(visible);
    }
}
