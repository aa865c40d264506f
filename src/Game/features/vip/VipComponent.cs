using Brannoc;
using Kestle;

/// <summary>
/// A VIP visitor, beside its <see cref="ClientComponent"/>: whether it has had its offer, its sparkles and its insult.
/// VIPs present join <see cref="Hashset"/>; a queue tells when one gives up waiting.
/// </summary>
public class VipComponent : VisitorComponent, IVipVisitor
{
    /// <summary>VIPs now present.</summary>
    public static readonly ClassWideSet<VipComponent> Hashset = new();

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);
}
