using Brannoc;
using Kestle;

/// <summary>
/// A carrier's grab box (a box trigger on a child of the carrier): the kinds the carrier never takes, and the
/// carrier's stack. Grab boxes join <see cref="Hashset"/> while enabled.
/// </summary>
public class GrabComponent : Behaviour
{
    /// <summary>Grab boxes now enabled.</summary>
    public static readonly ClassWideSet<GrabComponent> Hashset = new();

    /// <summary>Kinds this carrier never takes.</summary>
    public List<ItemType> forbiddenItems = [];

    private readonly HashSet<ItemType> forbiddenItemsHashset = [];
    private StackComponent? stackComponent;
    private Collider? colliderComponent;

    /// <summary>The item's kind is one this carrier never takes.</summary>
    public bool IsForbiddenItem(ItemComponent item) => forbiddenItemsHashset.Contains(item.itemType);

    /// <summary>The box's trigger is active.</summary>
    public bool IsActive() => IsActiveAndEnabled && (colliderComponent is null || colliderComponent.Enabled);

    public StackComponent? GetStack() => stackComponent;

    public Collider? GetCollider() => colliderComponent;

    protected override void Awake()
    {
        foreach (var kind in forbiddenItems)
            forbiddenItemsHashset.Add(kind);
        stackComponent = GetComponentInParent<StackComponent>();
        colliderComponent = GetComponent<Collider>();
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);
}
