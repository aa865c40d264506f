using System.Numerics;
using Brannoc;
using Kestle;
using Tavrin;
using Tavrin.Firebase;

/// <summary>
/// A safe of one item kind. Every item put in pays its deposit reward into the money counter at once and stays
/// counted until collectors empty the safe or thieves take it. Its capacity is its upgrade's value at the effective
/// level (the upgrade's visible level plus <see cref="extraLevels"/>).
/// </summary>
/// <remarks>
/// The amount lives in the scene and reaches the saved record only through <see cref="StorageSystem.SaveStorages"/>.
/// For 1 s after each upgrade action the safe counts as full and refuses deposits. Main thread only.
/// </remarks>
public class StorageComponent : EntityComponent
{
    /// <summary>Seconds a safe refuses deposits after an upgrade action.</summary>
    public const float UpgradeDropDelay = 1f;

    /// <summary>Live safes.</summary>
    public static readonly ClassWideSet<StorageComponent> Hashset = new();

    /// <summary>Mission category every deposit counts towards.</summary>
    public MissionType type;

    /// <summary>Slot in the saved storage lists, 0 to 16.</summary>
    public int uniqueID;

    /// <summary>The kind accepted, its rewards and icons.</summary>
    public ScriptableItem? itemData;

    /// <summary>Gives the capacity by level, the cosmetic models and the analytics name.</summary>
    public UpgradeComponent? upgradeComponent;

    public string bubbleSprite = "";

    public Canvas? canvas;

    /// <summary>Shows amount/capacity; the label of the safe's bubble, handed in by the storage system.</summary>
    public Text? textLabel;

    /// <summary>Items fly through this point on their way in; income popups appear here.</summary>
    public Transform? pathTransform;

    /// <summary>Where carrying characters walk to.</summary>
    public Transform? dropzoneTransform;

    public bool isForNpcs;

    /// <summary>Bonus levels on top of the upgrade level; saved.</summary>
    public int extraLevels;

    private int amount;

    // The saved amount a restore could not fit yet: the capacity it was saved under may come back later in the scene
    // (a remote growth arrives after the restore). Kept until play changes the amount; 0 when none.
    private int restoredAmount;
    private int capacity;
    private int nextCapacity;
    private float nextDrop;
    private bool isInitialized;
    private Transform? dropTransform;
    private Transform? modelTransform;
    private Transform? bubbleTransform;
    private Transform? bubbleAttachment;
    private VisualFillingComponent? visualFillingComponent;

    public static ClassEvent<StorageComponent> OnStorageUpgraded = new();

    /// <summary>Item kind, credited money, and the point where the income shows.</summary>
    public static ClassEvent<ItemType, int, Transform?> OnStorageReceivedItem = new();

    public static ClassEvent OnStorageFilled = new();

    public static ClassEvent OnStorageAmountUpdated = new();

    public static ClassEvent OnStorageFilledByPlayer = new();

    public static ClassEvent<StorageComponent> OnStorageFilledPointer = new();

    /// <summary>The last amount change left room.</summary>
    public static ClassEvent<StorageComponent> OnStorageValid = new();

    /// <summary>The last amount change filled the safe.</summary>
    public static ClassEvent<StorageComponent> OnStorageInvalid = new();

    /// <summary>Raised on every upgrade action (so repeatedly); subscribers ignore repeats.</summary>
    public static ClassEvent<StorageComponent> OnStorageEnabled = new();

    public static ClassEvent<StorageComponent> OnStorageDisabled = new();

    public MissionType Type => type;

    /// <summary>Counts the changes of any safe's amount or capacity, so a reader can tell cheaply that none changed since it last looked.</summary>
    public static int Changes { get; private set; }

    /// <summary>
    /// One deposit: refused while full or in the second after an upgrade action; else the amount grows, the item's
    /// deposit reward is paid, and a safe that just filled tells the worker, raises the full events and sends
    /// "storageFull". Every accepted deposit counts one towards the safe's mission category.
    /// </summary>
    public void AddItemInStorage(ItemComponent? item, IWorker? worker)
    {
        if (amount >= capacity || nextDrop > Time.TimeSinceStart)
            return;
        SetAmount(amount + 1);
        if (item)
            AddMoney(item!.GetValue());
        if (amount >= capacity)
            RaiseFull(item, worker);
        GameSignals.Missions.Dispatch(type, 1);
    }

    /// <summary>Removes one unit and makes its item object at the drop point; null when empty.</summary>
    public ItemComponent? TakeItemFromStorage()
    {
        if (amount == 0 || itemData is null || ItemsSystem.i is null)
            return null;
        SetAmount(amount - 1);
        return ItemsSystem.i.CreateItem(itemData, GetDropTransform());
    }

    /// <summary>Sets the amount within 0..capacity, raises valid or invalid, and refreshes label (with a pulse) and fill.</summary>
    public void SetAmount(int value)
    {
        restoredAmount = 0;
        ApplyAmount(value);
    }

    private void ApplyAmount(int value)
    {
        amount = Math.Clamp(value, 0, Math.Max(capacity, 0));
        Changes++;
        if (amount < capacity)
            OnStorageValid.Invoke(this);
        else
            OnStorageInvalid.Invoke(this);
        RefreshLabel(true);
        RefreshFill();
    }

    public void SetExtraLevels(int levels)
    {
        extraLevels = levels;
        UpdateCapacity();
    }

    /// <summary>Grants bonus levels (VIP rewards).</summary>
    public void AddExtraLevels(int levels)
    {
        extraLevels += levels;
        UpdateCapacity();
    }

    /// <summary>Restores the saved amount and extra levels once per scene; the amount is clamped to the capacity with them.</summary>
    public void InitializeStorage(int inputAmount, int inputExtraLevels)
    {
        if (isInitialized)
            return;
        extraLevels = inputExtraLevels;
        if (upgradeComponent)
            OnUpgradePurchased(upgradeComponent!, true);
        isInitialized = true;
        SetAmount(inputAmount);
        if (inputAmount > amount)
            restoredAmount = inputAmount;
        UpdateCapacity();
    }

    /// <summary>Recomputes the capacities from the effective level and refreshes label and fill.</summary>
    public void UpdateCapacity()
    {
        ComputeCapacities();
        RefitRestoredAmount();
        RefreshLabel(false);
        RefreshFill();
        PointersSystem.RemoveIfPresent(PointerId());
    }

    /// <summary>Id of this safe's off-screen pointer: its upgrade's event name and "_pointer".</summary>
    public string PointerId()
    {
        var eventName = GetUpgrade() is { } upgrade ? upgrade.GetEventName() : "";
        if (pointerId is null || !ReferenceEquals(pointerEventName, eventName))
        {
            pointerEventName = eventName;
            pointerId = eventName + StorageSystem.PointerSuffix;
        }
        return pointerId;
    }

    private string? pointerId;
    private string? pointerEventName;

    /// <summary>Full, or refusing deposits after an upgrade action.</summary>
    public bool IsFull() => amount >= capacity || nextDrop > Time.TimeSinceStart;

    /// <summary>Collection value: amount x the kind's collect reward.</summary>
    public int GetTotalValue() => CounterMath.Multiply(amount, itemData != null ? itemData.CollectReward : 0);

    public override string GetInformation() =>
        Big(amount) + "/" + Big(capacity) + " >> " + Big(nextCapacity);

    /// <summary>A uniformly random model of the kind.</summary>
    public GameObject? GetItemTemplate() =>
        itemData is { Models.Count: > 0 } record ? record.Models[GameRandom.Range(0, record.Models.Count)] : null;

    /// <summary>Takes the bubble's label; the bubble is the label's grandparent.</summary>
    public void SetTextLabel(Text label)
    {
        textLabel = label;
        bubbleTransform = label.Transform.Parent?.Parent;
        RefreshLabel(false);
        RefreshFill();
    }

    /// <summary>
    /// The upgrade's level changed (or was applied at start): new capacities and model, the model's animation unless
    /// starting, the enabled and upgraded events, and 1 s of refused deposits.
    /// </summary>
    public void OnUpgradePurchased(UpgradeComponent upgrade, bool isStarting)
    {
        var current = FirstObject(upgrade.GetCosmeticData());
        var previous = FirstObject(upgrade.GetPreviousCosmeticData());
        ComputeCapacities();
        var model = current != null ? current.Transform : Transform;
        visualFillingComponent = model.GameObject.GetComponentInChildren<VisualFillingComponent>(includeInactive: true);
        dropTransform = model.Find("Drop Transform") ?? dropTransform;
        bubbleAttachment = model.Find("Model/Canvas Attachment") ?? bubbleAttachment;
        if (!isStarting && current != null)
            StorageModelAnimation.Play(upgrade, current, previous);
        ApplyAmount(GetSavedAmount());
        OnStorageEnabled.Invoke(this);
        OnStorageUpgraded.Invoke(this);
        nextDrop = Time.TimeSinceStart + UpgradeDropDelay;
        Tweening.DelayedCall(0.1f, this, static storage => storage.RefreshFill());
    }

    public int GetLevel() => upgradeComponent ? upgradeComponent!.GetLevel() : 0;

    public int GetAmount() => amount;

    /// <summary>What the saved record keeps: the amount, or a restored amount the capacity cannot hold yet.</summary>
    public int GetSavedAmount() => Math.Max(amount, restoredAmount);

    public int GetCapacity() => capacity;

    public int GetNextCapacity() => nextCapacity;

    public int GetUniqueID() => uniqueID;

    public int GetExtraLevels() => extraLevels;

    public bool IsForNPCs() => isForNpcs;

    public bool IsInitialized() => isInitialized;

    public string GetBubbleSprite() => bubbleSprite;

    public ItemType GetItemType() => itemData != null ? itemData.ItemType : ItemType.Salary;

    public ScriptableItem? GetItemData() => itemData;

    public UpgradeComponent? GetUpgrade() => upgradeComponent;

    public Transform? GetBubble() => bubbleTransform;

    public Transform GetBubbleAttachment() => bubbleAttachment ?? Transform;

    public Transform GetDropTransform() => dropTransform ?? Transform;

    public Transform GetPathTransform() => pathTransform ?? Transform;

    public Transform GetModelTransform() => modelTransform ?? Transform;

    public Transform GetDropzoneTransform() => dropzoneTransform ?? Transform;

    protected override void Awake()
    {
        if (canvas)
            canvas!.WorldCamera = Camera.Main;
        modelTransform = Transform.Parent ?? Transform;
        RefreshLabel(false);
        RefreshFill();
    }

    protected override void OnEnable()
    {
        Hashset.Add(this);
        if (upgradeComponent)
            Listen(upgradeComponent!.UpgradeAction, OnUpgradePurchased);
    }

    protected override void OnDisable()
    {
        Hashset.Remove(this);
        OnStorageDisabled.Invoke(this);
    }

    /// <summary>The deposit filled the safe: the carrier picks another target, the full events, then "storageFull".</summary>
    private void RaiseFull(ItemComponent? item, IWorker? worker)
    {
        worker?.CheckTargetStorage();
        OnStorageFilled.Invoke();
        OnStorageFilledPointer.Invoke(this);
        if (item && item!.isOwned)
            OnStorageFilledByPlayer.Invoke();
        GameServices.Current.Analytics?.LogEvent("storageFull", new Dictionary<string, object> { ["name"] = upgradeComponent?.eventName ?? "" });
    }

    private void AddMoney(int value)
    {
        var credited = ItemsSystem.i ? ItemsSystem.i!.AddMoney(value) : 0;
        OnStorageReceivedItem.Invoke(ItemType.Salary, credited, GetPathTransform());
        OnStorageAmountUpdated.Invoke();
    }

    private void ComputeCapacities()
    {
        Changes++;
        if (!upgradeComponent)
        {
            capacity = nextCapacity = 0;
            return;
        }
        var effective = upgradeComponent!.GetLevel() + extraLevels;
        capacity = (int)upgradeComponent.GetValue(effective);
        nextCapacity = (int)upgradeComponent.GetValue(effective + 1);
    }

    // A capacity that grew takes back what a restore had to leave out.
    private void RefitRestoredAmount()
    {
        if (restoredAmount > amount && amount < capacity)
            ApplyAmount(restoredAmount);
    }

    private void RefreshLabel(bool pulse)
    {
        if (!textLabel)
            return;
        // Runs on every deposit: the label takes the characters into its own buffer.
        Span<char> label = stackalloc char[2 * BigNumbersExtensions.MaxLength + 1];
        var length = amount.FormatBigNumber(label);
        label[length++] = '/';
        length += capacity.FormatBigNumber(label[length..]);
        textLabel!.SetCharacters(label[..length]);
        // The pulse only scales the label's panel, which holds no raycast target: a headless run leaves it out.
        if (!pulse || textLabel.Transform.Parent is not { } parent || Engine.Current.IsHeadless)
            return;
        Tweening.Rewind(parent);
        Tweening.Kill(parent);
        parent.PunchScale(0.15f, 0.6f, 4, 1f);
    }

    private void RefreshFill()
    {
        if (visualFillingComponent)
            visualFillingComponent!.Show(amount, capacity);
    }

    private static GameObject? FirstObject(CosmeticData? data) =>
        data is { Objects.Count: > 0 } ? data.Objects[0] : null;

    private static string Big(int value) => ((float)value).ConvertToBigNumberString();
}
