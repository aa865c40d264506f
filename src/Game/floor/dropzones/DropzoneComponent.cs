using Brannoc;
using Kestle;

/// <summary>
/// The trigger area in front of one or more safes (one per item kind). A grab box entering it brings its carrier's
/// stack in; the drop-zone system then moves the stack's items into the matching safes.
/// </summary>
public class DropzoneComponent : Behaviour
{
    /// <summary>Zones now enabled.</summary>
    public static readonly ClassWideSet<DropzoneComponent> Hashset = new();

    /// <summary>The zone's safes; the first is its main safe.</summary>
    public List<StorageComponent> storageArray = [];

    private readonly Dictionary<ItemType, StorageComponent> dictionary = [];
    private readonly List<StackComponent> stacks = [];
    private Canvas? canvas;

    /// <summary>A carrier's grab box entered the zone.</summary>
    public static ClassEvent<DropzoneComponent, StackComponent> OnZoneEnter = new();

    /// <summary>A carrier's grab box left the zone.</summary>
    public static ClassEvent<DropzoneComponent, StackComponent> OnZoneExit = new();

    /// <summary>The stacks inside the zone, in the order they came in.</summary>
    public IReadOnlyList<StackComponent> GetStacks() => stacks;

    /// <summary>The main safe, or null for a zone without safes.</summary>
    public StorageComponent? GetStorage() => storageArray.Count > 0 ? storageArray[0] : null;

    /// <summary>The zone's safe for <paramref name="itemType"/>, or null.</summary>
    public StorageComponent? GetStorage(ItemType itemType) => dictionary.GetValueOrDefault(itemType);

    public IReadOnlyDictionary<ItemType, StorageComponent> GetStorageDictionary() => dictionary;

    internal void AddStack(StackComponent stack)
    {
        if (!stacks.Contains(stack))
            stacks.Add(stack);
    }

    internal void RemoveStack(StackComponent stack) => stacks.Remove(stack);

    internal void RemoveStackAt(int index) => stacks.RemoveAt(index);

    protected override void Awake()
    {
        canvas = GetComponentInChildren<Canvas>(includeInactive: true);
        if (canvas)
            canvas!.WorldCamera = Camera.Main;
        foreach (var storage in storageArray)
        {
            if (storage && storage.GetItemData() is not null)
                dictionary.TryAdd(storage.GetItemType(), storage);
        }
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<GrabComponent>() is { } grab && grab.GetStack() is { } stack)
            OnZoneEnter.Invoke(this, stack);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other && other.GetComponent<GrabComponent>() is { } grab && grab.GetStack() is { } stack)
            OnZoneExit.Invoke(this, stack);
    }
}
