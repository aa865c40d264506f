using Brannoc;
using Kestle;

/// <summary>Where one thief of a robbery heads: a spot inside a drop zone's trigger, so the walk takes it to a safe.</summary>
public class LootingPoint : Behaviour
{
    public static readonly ClassWideSet<LootingPoint> Hashset = new();

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);
}
