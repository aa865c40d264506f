using Brannoc;
using Kestle;

/// <summary>
/// An investor, beside its <see cref="ClientComponent"/>: the Security level its deal asks for, whether it has had
/// its deal, its sparkles and its insult. Investors present join <see cref="Hashset"/>.
/// </summary>
public class InvestorComponent : VisitorComponent
{
    /// <summary>Investors now present.</summary>
    public static readonly ClassWideSet<InvestorComponent> Hashset = new();

    private int requiredLevel;

    public int GetRequiredLevel() => requiredLevel;

    public int SetRequiredLevel(int level) => requiredLevel = level;

    public override void ResetForVisit()
    {
        base.ResetForVisit();
        requiredLevel = 0;
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);
}
