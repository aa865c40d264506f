using Brannoc;
using Kestle;

/// <summary>A boost zone on the floor: the player stepping in has its kind offered, stepping out withdraws the offer.</summary>
public sealed class BoostComponent : Behaviour
{
    public EBoostType boostType;

    /// <summary>Shows the running boost's time left, or the rest left while the kind cools down.</summary>
    public Text? timerText;

    public string GetTimerText() => timerText ? timerText!.Value : "";

    /// <summary>Shows <paramref name="seconds"/> as the zone's countdown, nothing at 0 or below.</summary>
    public void ShowTime(int seconds)
    {
        if (timerText)
            timerText!.Value = seconds > 0 ? BoostTimeTexts.Get(seconds) : "";
    }

    public static readonly ClassWideSet<BoostComponent> Hashset = new();

    public static ClassEvent<EBoostType> OnBoostzoneEnter = new();

    public static ClassEvent<EBoostType> OnBoostzoneExit = new();

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (GrabmodifierComponent.IsPlayer(other))
            OnBoostzoneEnter.Invoke(boostType);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (GrabmodifierComponent.IsPlayer(other))
            OnBoostzoneExit.Invoke(boostType);
    }
}
