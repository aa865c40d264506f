using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// A carrier's grab box: a box trigger on a child of the carrier. When it touches a client's donation zone it takes
/// the client's items, top first, as long as its stack has room and the kind is not forbidden here. Grab boxes join
/// <see cref="Hashset"/> while enabled.
/// </summary>
/// <remarks>Taking happens only when the contact begins; a carrier that stays in contact takes nothing more.</remarks>
public class GrabComponent : Behaviour
{
    /// <summary>Grab boxes now enabled.</summary>
    public static readonly ClassWideSet<GrabComponent> Hashset = new();

    /// <summary>Kinds this carrier never takes.</summary>
    public List<ItemType> forbiddenItems = [];

    /// <summary>The box collects bonus items instead of taking clients' items (the bonus room).</summary>
    public bool isBonusCollector;

    private readonly HashSet<ItemType> forbiddenItemsHashset = [];
    private bool isPlayer;
    private Transform? npcTransform;
    private BoxCollider? colliderComponent;
    private StackComponent? stackComponent;
    private DonationComponent? donationComponent;

    /// <summary>Raised when the player's stack becomes full through a grab; main thread.</summary>
    public static ClassEvent OnPlayerStackFilled = new();

    /// <summary>A bonus collector touched a bonus item; main thread.</summary>
    public static ClassEvent<IBonusItem> OnBonusItemTake = new();

    /// <summary>The item's kind is one this carrier never takes.</summary>
    public bool IsForbiddenItem(ItemComponent item) => forbiddenItemsHashset.Contains(item.itemType);

    /// <summary>The box is enabled and its trigger is on.</summary>
    public bool IsActive() => IsActiveAndEnabled && (colliderComponent is null || colliderComponent.Enabled);

    public bool IsPlayer() => isPlayer;

    public bool IsBonusCollector() => isBonusCollector;

    public StackComponent? GetStack() => stackComponent;

    public BoxCollider? GetCollider() => colliderComponent;

    public Transform? GetCarrier() => npcTransform;

    /// <summary>The donor this box touched last, or null.</summary>
    public DonationComponent? GetDonation() => donationComponent;

    public void SetBonusCollector(bool value) => isBonusCollector = value;

    /// <summary>Sets the box's centre and size, when the box exists.</summary>
    public void SetSize(Vector3 center, Vector3 size)
    {
        if (!colliderComponent)
            return;
        colliderComponent!.Center = center;
        colliderComponent.Size = size;
    }

    /// <summary>Stacks a live item with the pick-up flight; tells when the player's stack became full.</summary>
    public void GrabItem(ItemComponent? item)
    {
        if (!item || !stackComponent)
            return;
        stackComponent!.AddToStack(item!, useTweening: true);
        if (isPlayer && stackComponent.IsFull())
            OnPlayerStackFilled.Invoke();
    }

    protected override void Awake()
    {
        forbiddenItemsHashset.Clear();
        foreach (var kind in forbiddenItems)
            forbiddenItemsHashset.Add(kind);
        stackComponent = GetComponentInParent<StackComponent>(includeInactive: true);
        npcTransform = stackComponent ? stackComponent!.Transform : Transform.Parent;
        isPlayer = stackComponent && stackComponent!.GetComponent<PlayerComponent>() != null;
        colliderComponent = GetComponent<BoxCollider>();
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        // The bonus room's collector takes bonus items only, never a client's items.
        if (isBonusCollector)
        {
            if (other.GetComponent<IBonusItem>() is { } bonusItem)
                OnBonusItemTake.Invoke(bonusItem);
            return;
        }
        if (other.GetComponent<DonationComponent>() is not { } donor)
            return;
        donationComponent = donor;
        var count = donor.GetStack() is { } donorStack ? donorStack.GetContents().Count : 0;
        for (var i = 0; i < count; i++)
            donor.DonateFromStack(this);
    }
}
