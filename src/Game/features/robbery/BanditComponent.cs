using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// Every robber, thief or armed bandit: walks in from the street, and out again at the robbery's end to a client exit,
/// where it is removed.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class BanditComponent : EntityComponent
{
    public const string AimingFlag = "IsAiming";

    public static readonly ClassWideSet<BanditComponent> Hashset = new();

    /// <summary>True for armed bandits, false for thieves.</summary>
    public bool isAiming;

    private Animator? animatorComponent;
    private NavigationAgent? navComponent;
    private MoveComponent? moveComponent;
    private ReactionComponent? reactionComponent;
    private bool isLeaving;

    public bool IsAiming() => isAiming;

    public bool IsLeaving() => isLeaving;

    public Animator? GetAnimator() => animatorComponent;

    public NavigationAgent? GetNavAgent() => navComponent;

    public MoveComponent? GetMover() => moveComponent;

    public ReactionComponent? GetReaction() => reactionComponent;

    /// <summary>The model the bandit turns while aiming (the animator's object), else the bandit itself.</summary>
    public Transform GetModel() => animatorComponent ? animatorComponent!.Transform : Transform;

    /// <summary>Waits 0.2 to 0.6 s, then walks to <paramref name="destination"/>.</summary>
    public IEnumerator SetDelayedDestination(Vector3 destination)
    {
        yield return new WaitForSeconds(GameRandom.Range(0.2f, 0.6f));
        navComponent?.SetDestination(destination);
    }

    /// <summary>The robbery is over: the robber heads for <paramref name="exit"/> after a short delay.</summary>
    public void Leave(Vector3 exit)
    {
        isLeaving = true;
        StartRoutine(SetDelayedDestination(exit));
    }

    protected override void Awake()
    {
        navComponent = GetComponent<NavigationAgent>();
        moveComponent = GetComponent<MoveComponent>();
        animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);
        reactionComponent = GetComponentInChildren<ReactionComponent>(includeInactive: true);
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(ClientComponent.RemovePointTag))
            Destroy(GameObject);
    }
}
