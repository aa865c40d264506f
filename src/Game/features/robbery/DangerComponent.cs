/*
 * Turns the trigger callbacks of a bandit's zone into class-wide events carrying the zone and the
 * collider's transform, which DangerSystem listens to and resolves back to the bandit through
 * GetBandit.
 */
using Brannoc;
using Kestle;

/// <summary>The trigger volume around an armed bandit: anything coming near makes the bandit aim.</summary>
public class DangerComponent : Behaviour
{
    public static ClassEvent<DangerComponent, Transform> OnDangerEntered = new();
    public static ClassEvent<DangerComponent, Transform> OnDangerStay = new();
    public static ClassEvent<DangerComponent, Transform> OnDangerExited = new();

    private BanditComponent? banditComponent;

    public BanditComponent? GetBandit() => banditComponent;

    /// <summary>
    /// Looks only at the direct parent, once; without a parent the bandit stays null and
    /// DangerSystem ignores the zone.
    /// </summary>
    protected override void Awake() => banditComponent = Transform.Parent ? Transform.Parent!.GameObject.GetComponent<BanditComponent>() : null;

    protected override void OnTriggerEnter(Collider other) => OnDangerEntered.Invoke(this, other.Transform);

    protected override void OnTriggerStay(Collider other) => OnDangerStay.Invoke(this, other.Transform);

    protected override void OnTriggerExit(Collider other) => OnDangerExited.Invoke(this, other.Transform);
}
