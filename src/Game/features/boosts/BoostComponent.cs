using Brannoc;
using Kestle;

/// <summary>
/// A boost zone on the floor: the player stepping in has its kind offered, stepping out withdraws the offer. A
/// player on the zone's edge can touch it out and in again within a few frames: the exit is told only once the
/// player has stayed out for <see cref="ExitDelay"/>, so such a touch neither withdraws the offer nor counts as a
/// new entry.
/// </summary>
public sealed class BoostComponent : Behaviour
{
    public EBoostType boostType;

    /// <summary>Shows the running boost's time left, or the rest left while the kind cools down.</summary>
    public Text? timerText;

    public string GetTimerText() => timerText ? timerText!.Value : "";

    /// <summary>Shows <paramref name="seconds"/> as the zone's countdown, nothing at 0 or below.</summary>
    public void ShowTime(int seconds)
    {
        if (!timerText)
            return;
        if (seconds > 0)
            BoostTimeTexts.Show(timerText!, seconds);
        else
            timerText!.Value = "";
    }

    public static readonly ClassWideSet<BoostComponent> Hashset = new();

    public static ClassEvent<EBoostType> OnBoostzoneEnter = new();

    public static ClassEvent<EBoostType> OnBoostzoneExit = new();

    /// <summary>Game seconds the player must stay out before the exit is told.</summary>
    public const float ExitDelay = 0.3f;

    private bool inside;
    private float exitAt = -1f;

    public bool IsPlayerInside() => inside;

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable()
    {
        Hashset.Remove(this);
        exitAt = -1f;
        inside = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!GrabmodifierComponent.IsPlayer(other))
            return;
        exitAt = -1f;
        if (inside)
            return;
        inside = true;
        OnBoostzoneEnter.Invoke(boostType);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (inside && GrabmodifierComponent.IsPlayer(other))
        {
            exitAt = Time.TimeSinceStart + ExitDelay;
            WakeUpdate();
        }
    }

    protected override void Update()
    {
        // Only a pending exit needs the clock.
        if (exitAt < 0f)
        {
            SleepUpdate();
            return;
        }
        if (Time.TimeSinceStart < exitAt)
            return;
        exitAt = -1f;
        inside = false;
        OnBoostzoneExit.Invoke(boostType);
    }
}
