/*
 * RobberySystem drives the guards by looping over the shared set, which holds the enabled ones.
 * When a robbery is not repelled, ShockEmote raises the held flag, and it stays up until Backup
 * clears it as the robbery ends. The other emotes play a reaction and fire a trigger without
 * touching that flag. The held state lives only in the animator.
 */
using Brannoc;
using Kestle;

/// <summary>A bank guard: reacts to robberies and to the safety level with emotes and its animator.</summary>
public class GuardComponent : Behaviour
{
    public static readonly ClassWideSet<GuardComponent> Hashset = new();

    private Animator? animatorComponent;
    private NavigationAgent? navComponent;
    private MoveComponent? moveComponent;
    private ReactionComponent? reactionComponent;

    public Animator? GetAnimator() => animatorComponent;

    public NavigationAgent? GetNavAgent() => navComponent;

    public ReactionComponent? GetReaction() => reactionComponent;

    public MoveComponent? GetMover() => moveComponent;

    /// <summary>
    /// Reads the animator itself, so a guard whose model lacks the flag is never reported as held.
    /// </summary>
    public bool IsHeld() => CastAnimator.GetBool(animatorComponent, HostageComponent.HostageFlag);

    public void ShockEmote()
    {
        reactionComponent?.Play(ReactionType.Shock);
        CastAnimator.SetBool(animatorComponent, HostageComponent.HostageFlag, true);
    }

    public void AngryEmote()
    {
        reactionComponent?.Play(ReactionType.Angry);
        CastAnimator.SetTrigger(animatorComponent, "insultTrigger");
    }

    /// <summary>
    /// RobberySystem calls this after ending the robbery, so Backup has already cleared the held
    /// flag.
    /// </summary>
    public void HappyEmote()
    {
        reactionComponent?.Play(ReactionType.Happy);
        // Picks variant 0 or 1, as the upper bound is excluded; it is set before the trigger so
        // the animation that starts can read it.
        CastAnimator.SetInteger(animatorComponent, ClientComponent.HappyAnimationValue, GameRandom.Range(0, 2));
        CastAnimator.SetTrigger(animatorComponent, ClientComponent.HappyTrigger);
    }

    public void SadEmote()
    {
        reactionComponent?.Play(ReactionType.Sad);
        CastAnimator.SetTrigger(animatorComponent, "sadTrigger");
    }

    /// <summary>Back to duty after a robbery.</summary>
    public void Backup() => CastAnimator.SetBool(animatorComponent, HostageComponent.HostageFlag, false);

    protected override void Awake()
    {
        navComponent = GetComponent<NavigationAgent>();
        moveComponent = GetComponent<MoveComponent>();
        // Inactive children are searched too, so a hidden model is still found.
        animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);
        reactionComponent = GetComponentInChildren<ReactionComponent>(includeInactive: true);
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);
}
