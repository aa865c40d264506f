using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The mover of every character: its current speed (never below <see cref="MinimumSpeed"/>), the maximum the load
/// slowdown works from, and the joystick input it last received. Characters with a navigation agent are moved by
/// it; the others by <see cref="MoveSystem"/> through their character controller. Movers join <see cref="List"/>
/// while enabled.
/// </summary>
public class MoveComponent : Behaviour, ISkinUser
{
    /// <summary>The speed floor of every mover.</summary>
    public const float MinimumSpeed = 2.4f;

    public const string MovingFlag = "IsMoving";
    public const string MoveSpeedValue = "MoveSpeed";

    /// <summary>Movers now enabled.</summary>
    public static readonly ClassWideSet<MoveComponent> List = new();

    /// <summary>Current speed in units per second; designer value at creation.</summary>
    public float speed = 5f;

    /// <summary>Radians per second of turning towards the joystick's direction.</summary>
    public float rotationSpeed = 10f;

    private bool isNpc;
    private float maxSpeed;
    private float startingSpeed;
    private float hMovement;
    private float vMovement;
    private Animator? animatorComponent;

    // The moving flag as last written, and to which animator at which reset count.
    private Animator? flagAnimator;
    private int flagResets;
    private bool flagValue;
    private NavigationAgent? navComponent;
    private PlayerComponent? playerComponent;
    private CharacterController? characterComponent;

    /// <summary>Sets the speed, raised to <see cref="MinimumSpeed"/>; the navigation agent, if any, takes it too.</summary>
    public void SetSpeed(float value)
    {
        speed = MathF.Max(value, MinimumSpeed);
        if (navComponent)
            navComponent!.Speed = speed;
    }

    public void SetMaxSpeed(float value) => maxSpeed = value;

    public void SetMovement(float h, float v)
    {
        hMovement = h;
        vMovement = v;
    }

    /// <summary>Moves the character controller by <paramref name="direction"/> x speed x frame time.</summary>
    public void Move(Vector3 direction) => MoveCustom(direction, speed);

    /// <summary>Moves the character controller by <paramref name="direction"/> x <paramref name="newSpeed"/> x frame time.</summary>
    public void MoveCustom(Vector3 direction, float newSpeed)
    {
        if (characterComponent)
            characterComponent!.Move(direction * newSpeed * Time.DeltaTime);
    }

    /// <summary>
    /// Sets the animator's "IsMoving"; a mover without an animator skips it. Written only when it changes or the
    /// animator was reset since.
    /// </summary>
    public void SetMovingFlag(bool value)
    {
        if (!animatorComponent)
            return;
        var animator = animatorComponent!;
        if (ReferenceEquals(animator, flagAnimator) && flagResets == animator.ResetCount && flagValue == value)
            return;
        animator.SetBool(MovingFlag, value);
        flagAnimator = animator;
        flagResets = animator.ResetCount;
        flagValue = value;
    }

    /// <summary>For the player only: the animator's "MoveSpeed" = speed / max speed.</summary>
    public void UpdateBlending()
    {
        if (playerComponent && animatorComponent && maxSpeed > 0f)
            animatorComponent!.SetFloat(MoveSpeedValue, speed / maxSpeed);
    }

    /// <summary>True for a character walked by an enabled navigation agent (never the player, whose agent is off).</summary>
    public bool IsNpc() => isNpc && navComponent && navComponent!.Enabled;

    /// <summary>True while the joystick input is not zero, or while a navigation-driven character has a route.</summary>
    public bool IsMoving() => hMovement != 0f || vMovement != 0f || (isNpc && navComponent && navComponent!.HasPath);

    public (float H, float V) GetMovement() => (hMovement, vMovement);

    public float GetSpeed() => speed;

    public float GetMaxSpeed() => maxSpeed;

    public float GetStartingSpeed() => startingSpeed;

    public float GetRotationSpeed() => rotationSpeed;

    public CharacterController? GetController() => characterComponent;

    /// <summary>Re-finds the animator after a skin change and refreshes the blend.</summary>
    public void OnSkinUpdated()
    {
        animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);
        UpdateBlending();
    }

    protected override void Awake()
    {
        animatorComponent = GetComponentInChildren<Animator>(includeInactive: true);
        navComponent = GetComponent<NavigationAgent>();
        playerComponent = GetComponent<PlayerComponent>();
        characterComponent = GetComponent<CharacterController>();
        if (navComponent)
        {
            isNpc = true;
            navComponent!.Speed = speed;
        }
        maxSpeed = startingSpeed = speed;
        UpdateBlending();
    }

    protected override void OnEnable() => List.Add(this);

    protected override void OnDisable() => List.Remove(this);
}
