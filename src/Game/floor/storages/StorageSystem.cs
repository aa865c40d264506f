using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// Gives every safe its floating counter bubble, keeps per kind the safes that still have room, raises the
/// off-screen pointer of a safe that became full, and writes all safes' amounts into the saved record.
/// </summary>
/// <remarks>
/// A safe is in its kind's free set exactly while its last amount change left room and it is enabled. Safes hold
/// only <see cref="ItemType.Cash"/>, <see cref="ItemType.Gold"/> and <see cref="ItemType.Securities"/>. Main thread only.
/// </remarks>
public partial class StorageSystem : GameSystemWithScreen<StoragesScreenUI>, IIniting, IUpdating
{
    /// <summary>Fraction per second of the remaining distance a bubble closes.</summary>
    public float moveSpeed = 12f;

    /// <summary>World offset of a bubble above its attachment point.</summary>
    public Vector3 adjustPosition;

    public GameObject? bubbleTemplate;

    public string pointerSprite = "";

    private readonly Dictionary<StorageComponent, GameObject> bubbleDictionary = [];
    private readonly Dictionary<ItemType, HashSet<StorageComponent>> freeStorageDictionary = new()
    {
        [ItemType.Cash] = [],
        [ItemType.Gold] = [],
        [ItemType.Securities] = [],
    };

    private Camera? mainCamera;

    /// <summary>Raised with the pointer id, its target and its sprite when a safe became full.</summary>
    public static ClassEvent<string, Transform, string> OnStoragePointer = new();

    /// <summary>End of a safe's pointer id, after its upgrade's event name.</summary>
    public const string PointerSuffix = "_pointer";

    /// <summary>The first safe of the kind with room, or null.</summary>
    public StorageComponent? FindFreeStorage(ItemType itemType)
    {
        if (!freeStorageDictionary.TryGetValue(itemType, out var free))
            return null;
        foreach (var storage in free)
            return storage ? storage : null;
        return null;
    }

    /// <summary>The safes of the kind that have room now.</summary>
    public IReadOnlyCollection<StorageComponent> GetFreeStorages(ItemType itemType) =>
        freeStorageDictionary.TryGetValue(itemType, out var free) ? free : [];

    /// <summary>
    /// Writes every live safe's amount and extra levels into the saved lists by unique id, then saves. During a
    /// collection the saved amounts are left alone: what the collectors carry off is paid only at the end, so a stop
    /// before it must find the items still in the safes.
    /// </summary>
    public void SaveStorages()
    {
        var keepAmounts = game.IsCollectionInProgress;
        foreach (var storage in StorageComponent.Hashset)
        {
            var id = storage.GetUniqueID();
            if (id < 0)
                continue;
            Pad(player.StorageData, id);
            Pad(player.StorageExtraLevels, id);
            if (!keepAmounts)
                player.StorageData[id] = storage.GetSavedAmount();
            player.StorageExtraLevels[id] = storage.GetExtraLevels();
        }
        Bootstrap.SaveGame();
    }

    public bool HasBubble(StorageComponent storage) => bubbleDictionary.ContainsKey(storage);

    public void OnInit()
    {
        mainCamera = Camera.Main;
        ListenUntilDestroyed(StorageComponent.OnStorageFilledPointer, CreatePointer);
        ListenUntilDestroyed(DropzoneSystem.OnDropzoneSave, SaveStorages);
        ListenUntilDestroyed(CollectionSystem.OnCollectorsFinished, SaveStorages);
        ListenToOffer();
    }

    public void OnUpdate()
    {
        UpdateOfferButton();
        if (!mainCamera)
            mainCamera = Camera.Main;
        if (!mainCamera)
            return;
        var step = Math.Clamp(moveSpeed * Time.DeltaTime, 0f, 1f);
        foreach (var (storage, bubble) in bubbleDictionary)
        {
            if (!storage || !bubble)
                continue;
            var target = mainCamera!.WorldToScreenPoint(storage.GetBubbleAttachment().Position + adjustPosition);
            var node = bubble.Transform;
            var position = node.Position;
            node.Position = position + (target with { Z = position.Z } - position) * step;
        }
    }

    // Made at creation and kept for the scene; ended when the system goes, so a reloaded scene's safes do not reach
    // the old system.
    protected override void Awake()
    {
        ListenUntilDestroyed(StorageComponent.OnStorageEnabled, CreateBubble);
        ListenUntilDestroyed(StorageComponent.OnStorageDisabled, RemoveBubble);
        ListenUntilDestroyed(StorageComponent.OnStorageDisabled, RemoveFromStorages);
        ListenUntilDestroyed(StorageComponent.OnStorageValid, AddToStorages);
        ListenUntilDestroyed(StorageComponent.OnStorageInvalid, RemoveFromStorages);
    }

    private void CreateBubble(StorageComponent storage)
    {
        if (bubbleDictionary.ContainsKey(storage) || bubbleTemplate is null)
            return;
        var holder = screen ? screen.bubbleHolder : null;
        var bubble = Instantiate(bubbleTemplate, holder);
        bubble.SetActive(true);
        if (bubble.GetComponentInChildren<Image>(includeInactive: true) is { } image)
            image.Sprite = storage.GetBubbleSprite();
        bubbleDictionary[storage] = bubble;
        if (bubble.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            storage.SetTextLabel(label);
    }

    private void RemoveBubble(StorageComponent storage)
    {
        if (!bubbleDictionary.Remove(storage, out var bubble))
            return;
        if (bubble)
            Destroy(bubble);
    }

    private void AddToStorages(StorageComponent storage)
    {
        if (freeStorageDictionary.TryGetValue(storage.GetItemType(), out var free))
            free.Add(storage);
    }

    private void RemoveFromStorages(StorageComponent storage)
    {
        if (freeStorageDictionary.TryGetValue(storage.GetItemType(), out var free))
            free.Remove(storage);
    }

    private void CreatePointer(StorageComponent storage) =>
        OnStoragePointer.Invoke(storage.PointerId(), storage.GetModelTransform(), pointerSprite);

    private static void Pad(List<int> list, int index)
    {
        while (list.Count <= index)
            list.Add(0);
    }
}
