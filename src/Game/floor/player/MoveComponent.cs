using Kestle;

/// <summary>
/// The mover of every character: its current speed (never below <see cref="MinimumSpeed"/>), the maximum the load
/// slowdown works from, and the joystick input it last received. Movers join <see cref="List"/> while enabled.
/// </summary>
public class MoveComponent : Behaviour
{
    /// <summary>The speed floor of every mover.</summary>
    public const float MinimumSpeed = 2.4f;

    /// <summary>Movers now enabled.</summary>
    public static readonly Brannoc.ClassWideSet<MoveComponent> List = new();

    /// <summary>Current speed; designer value at creation.</summary>
    public float speed = 5f;

    /// <summary>Radians per second of turning.</summary>
    public float rotationSpeed = 10f;

    private float maxSpeed;
    private float startingSpeed;
    private float hMovement;
    private float vMovement;
    private Animator? animatorComponent;
    private bool isPlayer;

    /// <summary>Sets the speed, raised to <see cref="MinimumSpeed"/>.</summary>
    public void SetSpeed(float value) => speed = MathF.Max(value, MinimumSpeed);

    public void SetMaxSpeed(float value) => maxSpeed = value;

    public void SetMovement(float h, float v)
    {
        hMovement = h;
        vMovement = v;
    }

    /// <summary>For the player only: the animator's "MoveSpeed" = speed / max speed.</summary>
    public void UpdateBlending()
    {
        if (isPlayer && animatorComponent && maxSpeed > 0f)
            animatorComponent!.SetFloat("MoveSpeed", speed / maxSpeed);
    }

    public bool IsMoving() => hMovement != 0f || vMovement != 0f;

    public (float H, float V) GetMovement() => (hMovement, vMovement);

    public float GetSpeed() => speed;

    public float GetMaxSpeed() => maxSpeed;

    public float GetStartingSpeed() => startingSpeed;

    public float GetRotationSpeed() => rotationSpeed;

    protected override void Awake()
    {
        maxSpeed = startingSpeed = speed;
        animatorComponent = GetComponentInChildren<Animator>();
        isPlayer = GetComponent<PlayerComponent>() != null;
    }

    protected override void OnEnable() => List.Add(this);

    protected override void OnDisable() => List.Remove(this);
}
