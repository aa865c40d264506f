using System.Collections;
using Brannoc;
using Kestle;

/// <summary>A client or loan applicant that flees when a robbery starts.</summary>
/// <remarks>Its pending escape ends with its object. Main thread only.</remarks>
public class VictimComponent : Behaviour, IClientReset
{
    public const string RunningFlag = "IsRunning";

    public static readonly ClassWideSet<VictimComponent> Hashset = new();

    public float runningSpeed = 6f;

    private Animator? animatorComponent;
    private NavigationAgent? navComponent;
    private MoveComponent? moveComponent;
    private ReactionComponent? reactionComponent;
    private ClientComponent? clientComponent;
    private ApplicantComponent? applicantComponent;
    private bool isEscaping;

    public bool IsEscaping() => isEscaping;

    /// <summary>After <paramref name="waitTime"/>: leaves its queue or desk and runs off in shock.</summary>
    public IEnumerator Escape(float waitTime)
    {
        isEscaping = true;
        yield return new WaitForSeconds(waitTime);
        navComponent?.ResetPath();
        if (clientComponent)
            clientComponent!.LeaveQueue(0f);
        else if (applicantComponent)
            applicantComponent!.Leave();
        ForceRunning();
        if (navComponent)
            navComponent!.IsStopped = false;
        reactionComponent?.Play(ReactionType.Shock);
    }

    public void ForceRunning()
    {
        moveComponent?.SetSpeed(runningSpeed);
        CastAnimator.SetBool(animatorComponent, RunningFlag, true);
    }

    /// <summary>A pooled client before its next visit: not escaping, not running (its speed is the client's to reset).</summary>
    public void ResetForVisit()
    {
        isEscaping = false;
        CastAnimator.SetBool(animatorComponent, RunningFlag, false);
    }

    protected override void Awake()
    {
        navComponent = GetComponent<NavigationAgent>();
        moveComponent = GetComponent<MoveComponent>();
        clientComponent = GetComponent<ClientComponent>();
        applicantComponent = GetComponent<ApplicantComponent>();
        animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);
        reactionComponent = GetComponentInChildren<ReactionComponent>(includeInactive: true);
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);
}
