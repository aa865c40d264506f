using Brannoc;
using Kestle;

/// <summary>An armed bandit's post: an armed robber entering its trigger stops there and turns to the post's facing.</summary>
public class BanditPointComponent : Behaviour
{
    public static readonly ClassWideSet<BanditPointComponent> Hashset = new();

    /// <summary>An armed bandit reached its post: the bandit and the post.</summary>
    public static ClassEvent<BanditComponent, Transform> OnBanditReady = new();

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        var bandit = other.GetComponent<BanditComponent>();
        if (bandit && bandit!.IsAiming())
            OnBanditReady.Invoke(bandit, Transform);
    }
}
