/*
 * Convert and Deconvert form a pair guarded by isHostage, which RobberySystem calls on every
 * hostage it finds when clients are scared and when a robbery ends. Convert saves the player's
 * movement blend, slows the walk and switches the animator to the held look; Deconvert undoes this
 * from the saved blend and the mover's maximum speed. Components are looked up once in Awake,
 * except the animator, which is fetched again when the skin changes.
 */
using Brannoc;
using Kestle;

/// <summary>
/// The player or a staff member held during a robbery: its stack is emptied, stacking is blocked for 10 s, it walks
/// at the hostage speed and plays the held look until released.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class HostageComponent : Behaviour, ISkinUser
{
    public const string HostageFlag = "IsHostage";

    /// <summary>Seconds stacking stays blocked after being taken.</summary>
    public const float StackingBlock = 10f;

    public float hostageSpeed = 2.4f;

    private bool isHostage;
    /// <summary>
    /// The player's movement blend at capture, written back on release; unused for staff.
    /// </summary>
    private float blendAmount;
    private Animator? animatorComponent;
    private NavigationAgent? navComponent;
    private MoveComponent? moveComponent;
    private StackComponent? stackComponent;
    private PlayerComponent? playerComponent;

    public bool IsHostage() => isHostage;

    public void Convert()
    {
        // A second call while held would overwrite the saved blend with the held one.
        if (isHostage)
            return;
        stackComponent?.EmptyStack();
        stackComponent?.CooldownStacking(StackingBlock);
        isHostage = true;
        moveComponent?.SetSpeed(hostageSpeed);
        ClearPathIfCarrying();
        // Must be read before Rebind below, which can reset the animator's values.
        if (playerComponent)
            blendAmount = CastAnimator.GetFloat(animatorComponent, MoveComponent.MoveSpeedValue);
        if (animatorComponent)
        {
            animatorComponent!.Rebind();
            CastAnimator.SetBool(animatorComponent, HostageFlag, true);
            // Layer 1 exists only when there are at least two layers; weight 0 hides it while
            // held.
            if (animatorComponent.LayerCount > 1)
                animatorComponent.SetLayerWeight(1, 0f);
        }
    }

    public void Deconvert()
    {
        // Ending a robbery calls this even when nobody was taken; without the check, speed and
        // blend would be overwritten for someone free.
        if (!isHostage)
            return;
        isHostage = false;
        // Restores the mover's maximum, not the speed it had at capture.
        if (moveComponent)
            moveComponent!.SetSpeed(moveComponent.GetMaxSpeed());
        ClearPathIfCarrying();
        CastAnimator.SetBool(animatorComponent, HostageFlag, false);
        if (animatorComponent && animatorComponent!.LayerCount > 1)
            animatorComponent.SetLayerWeight(1, 1f);
        if (playerComponent)
            CastAnimator.SetFloat(animatorComponent, MoveComponent.MoveSpeedValue, blendAmount);
    }

    /// <summary>Scene button: toggles between held and free.</summary>
    public void Button()
    {
        if (isHostage)
            Deconvert();
        else
            Convert();
    }

    public void OnSkinUpdated() => animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);

    protected override void Awake()
    {
        navComponent = GetComponent<NavigationAgent>();
        moveComponent = GetComponent<MoveComponent>();
        stackComponent = GetComponent<StackComponent>();
        playerComponent = GetComponent<PlayerComponent>();
        animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);
    }

    /// <summary>
    /// Stops the current walk only when the stack still holds something; with no stack component
    /// the pattern fails and the path is kept.
    /// </summary>
    private void ClearPathIfCarrying()
    {
        if (navComponent && stackComponent is { Count: > 0 })
            navComponent!.ResetPath();
    }
}
