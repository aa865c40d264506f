using System.Collections;
using Brannoc;
using Brannoc.Pooling;
using Kestle;
using Tavrin;
using Tavrin.Firebase;

/// <summary>
/// The item and money service: the one place where the saved counters (money first) change, where item objects are
/// taken from and returned to their pool, and where a random item kind is drawn for a new client. Reached through
/// <see cref="i"/>, set when its scene object is created.
/// </summary>
/// <remarks>
/// Counters change only for kinds with a registered panel, never go below 0 and saturate at the 32-bit maximum
/// instead of wrapping; every change is saved at once. Main thread only.
/// </remarks>
public class ItemsSystem : GameSystemWithScreen<ItemsScreenUI>
{
    /// <summary>Rows of the random draw, in draw order.</summary>
    public List<ItemChance> itemChances = [];

    /// <summary>Drawn when no row qualifies.</summary>
    public ScriptableItem? defaultItemConfig;

    /// <summary>Debug: kind for <see cref="ButtonAction"/>.</summary>
    public ItemType itemType;

    /// <summary>Debug: amount for <see cref="ButtonAction"/>.</summary>
    public int itemAmount;


    /// <summary>The live instance.</summary>
    public static ItemsSystem? i { get; private set; }

    /// <summary>Raised after every <see cref="AddItem"/> of a kind with a panel, whatever the amount.</summary>
    public static ClassEvent OnItemAdded = new();

    /// <summary>Raised with the amount after an <see cref="AddItem"/> of a positive amount, for any kind.</summary>
    public static ClassEvent<int> OnMoneyAdded = new();

    /// <summary>Adds <paramref name="amount"/> (negative to remove) to a counter; kinds without a panel are ignored.</summary>
    public void AddItem(ItemType kind, int amount)
    {
        if (!game.ItemPanels.ContainsKey(kind))
            return;
        SetItem(kind, CounterMath.Add(Counter(kind), amount), true);
        if (amount > 0)
            OnMoneyAdded.Invoke(amount);
        OnItemAdded.Invoke();
    }

    /// <summary>
    /// Credits a deposit-type reward: (amount + extra item reward) x the whole part of the income modifier, into the
    /// money counter. Returns the credited sum (0 for a modifier between 0 and 1).
    /// </summary>
    public int AddMoney(int amount)
    {
        var credited = CreditFor(amount, game.ExtraItemReward, game.IncomeModifier);
        AddItem(ItemType.Salary, credited);
        return credited;
    }

    public void DeductMoney(int amount) => AddItem(ItemType.Salary, -amount);

    /// <summary>Sets a counter (at least 0), updates its panel when alive and saves; kinds without a panel are ignored.</summary>
    public void SetItem(ItemType kind, int amount, bool isTweening)
    {
        if (!game.ItemPanels.TryGetValue(kind, out var panel))
            return;
        var value = Math.Max(0, amount);
        if (panel)
            panel.SetAmount(value, isTweening);
        var counters = player.ItemData;
        // An older record may hold fewer counters than there are panels.
        while (counters.Count <= (int)kind)
            counters.Add(0);
        counters[(int)kind] = value;
        Bootstrap.SaveGame();
    }

    /// <summary>The saved count of a kind; 0 when the record has no counter for it.</summary>
    public int GetItemAmount(ItemType kind) => Counter(kind);

    /// <summary>False when the kind has no panel; else whether its count is at least <paramref name="amount"/>.</summary>
    public bool HasItemAmount(ItemType kind, int amount) => game.ItemPanels.ContainsKey(kind) && Counter(kind) >= amount;

    /// <summary>A weighted draw among the rows whose kind is allowed; <see cref="defaultItemConfig"/> when none qualifies.</summary>
    public ScriptableItem? GetRandomItem()
    {
        var total = TotalWeight();
        return PickItem(total > 0 ? GameRandom.Range(0, total) : 0);
    }

    /// <summary>
    /// The draw for roll <paramref name="roll"/> in [0, total weight): the first allowed row whose running sum of
    /// weights is at least the roll; a disallowed row's share falls to the next allowed row.
    /// </summary>
    public ScriptableItem? PickItem(int roll)
    {
        var running = 0;
        for (var index = 0; index < itemChances.Count; index++)
        {
            var row = itemChances[index];
            running += row.Weight;
            if (running >= roll && row.ItemConfig != null && game.AllowedItems.Contains(row.ItemConfig))
                return row.ItemConfig;
        }
        return defaultItemConfig;
    }

    /// <summary>An item object of the record's first template from its pool, a child of <paramref name="parent"/> at its origin.</summary>
    /// <exception cref="InvalidOperationException">The record lists no template.</exception>
    public ItemComponent CreateItem(ScriptableItem record, Transform? parent)
    {
        var template = record.GetTemplate() ?? throw new InvalidOperationException($"The item record '{record.AssetPath ?? record.Name}' lists no template.");
        return CreateItem(template, parent);
    }

    /// <summary>An item object of <paramref name="template"/> from its pool (made on first use), a child of <paramref name="parent"/> at its origin.</summary>
    /// <exception cref="InvalidOperationException">The template has no <see cref="ItemComponent"/>.</exception>
    public ItemComponent CreateItem(GameObject template, Transform? parent)
    {
        if (!PoolingSystem.HasPool(template.Name))
            PoolingSystem.InitPool(template, 0, false, 0f);
        var instance = PoolingSystem.GetObject(template);
        var item = instance.GetComponent<ItemComponent>()
            ?? throw new InvalidOperationException($"The item template '{template.Name}' has no ItemComponent.");
        var node = instance.Transform;
        node.SetParent(parent, worldPositionStays: false);
        node.LocalPosition = default;
        node.LocalRotation = System.Numerics.Quaternion.Identity;
        return item;
    }

    /// <summary>Frees the item, clears its owner mark and returns it to its pool (an item not from a pool is destroyed).</summary>
    public void ReturnItem(ItemComponent inputItem)
    {
        if (!inputItem)
            return;
        inputItem.Free();
        inputItem.isOwned = false;
        Tweening.Kill(inputItem.Transform);
        if (PoolingSystem.IsHandedOut(inputItem.GameObject))
            PoolingSystem.Pool(inputItem.GameObject);
        else
            Destroy(inputItem.GameObject);
    }

    /// <summary>Returns the item through the live system, or frees and destroys it when there is none.</summary>
    public static void Return(ItemComponent item)
    {
        if (i)
        {
            i!.ReturnItem(item);
            return;
        }
        item.Free();
        if (item)
            Destroy(item.GameObject);
    }

    /// <summary>Allowed kinds become those of the live safes (when the bank moves on).</summary>
    public void ResetItemTypes()
    {
        game.AllowedItems.Clear();
        foreach (var storage in StorageComponent.Hashset)
            AddItemType(storage);
    }

    /// <summary>Allows the safe's kind, so clients may bring it.</summary>
    public void AddItemType(StorageComponent storageComponent)
    {
        if (storageComponent.GetItemData() is { } record)
            game.AllowedItems.Add(record);
    }

    /// <summary>Replaces the rewards of the drawn kinds from remote values, after waiting the object's sibling index x 100 ms.</summary>
    public void UpdateItemRewards(IReadOnlyDictionary<string, string> remoteValues)
    {
        if (IsActiveAndEnabled)
            StartRoutine(UpdateItemRewardsLater());
    }

    /// <summary>
    /// Reads each drawn kind's deposit and collection keys from the remote values. A value that is not an integer
    /// ends the pass there: rewards already replaced stay, and the failure is logged. A reward below 0 is refused
    /// with a warning.
    /// </summary>
    public void ApplyRemoteRewards(IReadOnlyDictionary<string, string> remoteValues)
    {
        foreach (var row in itemChances)
        {
            var record = row.ItemConfig;
            if (record == null)
                continue;
            // A reward below 0 would make every deposit or collection of the kind take money: the last one stays.
            var deposit = record.DepositReward;
            if (!RemoteValues.TryReadInt(remoteValues, record.DepositRemoteName, ref deposit))
                return;
            record.DepositReward = KeepUnlessNegative(deposit, record.DepositReward, record.DepositRemoteName);
            var collect = record.CollectReward;
            if (!RemoteValues.TryReadInt(remoteValues, record.CollectRemoteName, ref collect))
                return;
            record.CollectReward = KeepUnlessNegative(collect, record.CollectReward, record.CollectRemoteName);
        }
        Debug.Log("Fetched new item deposit/collect rewards!");
    }

    /// <summary>Debug: a deposit-type reward of 5000.</summary>
    public void DebugReward() => AddMoney(5000);

    /// <summary>Debug: adds <see cref="itemAmount"/> to <see cref="itemType"/>.</summary>
    public void ButtonAction() => AddItem(itemType, itemAmount);

    /// <summary>Debug: every counter with a panel counts down to 0.</summary>
    public void ButtonReset()
    {
        foreach (var kind in Enum.GetValues<ItemType>())
            SetItem(kind, 0, true);
    }

    /// <summary>Debug: draws 100 kinds and logs how often each came.</summary>
    public void Simulate()
    {
        var counts = new Dictionary<ScriptableItem, int>();
        for (var draw = 0; draw < 100; draw++)
        {
            if (GetRandomItem() is { } record)
                counts[record] = counts.GetValueOrDefault(record) + 1;
        }
        foreach (var (record, count) in counts)
            Debug.Log(record + ": " + count);
    }

    /// <summary>The credit rule of <see cref="AddMoney"/>, saturating instead of wrapping.</summary>
    public static int CreditFor(int amount, int extraReward, float incomeModifier)
    {
        var multiplier = (int)Math.Clamp(MathF.Truncate(incomeModifier), int.MinValue, int.MaxValue);
        return CounterMath.Multiply(CounterMath.Add(amount, extraReward), multiplier);
    }

    /// <summary>Clears the class-wide instance and events. For tests.</summary>
    internal static void ResetStatics()
    {
        i = null;
    }

    protected override void Awake() => i = this;

    // Enabled at scene creation, before injection: the services are reached through their shared object.
    protected override void OnEnable()
    {
        Listen(BankSystem.OnBankPrestige, ResetItemTypes);
        Listen(StorageComponent.OnStorageEnabled, AddItemType);
        Listen(GameSignals.Hub.Get<MissionCompletionEvent>(), AddItem);
        Listen(GameServices.Current.RemoteValuesLoaded, UpdateItemRewards);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(i, this))
            i = null;
    }

    private IEnumerator UpdateItemRewardsLater()
    {
        yield return new WaitForSecondsRealtime(RemoteValues.SiblingDelay(this));
        if (GameServices.Current.RemoteConfig is { } remoteConfig)
            ApplyRemoteRewards(remoteConfig.RemoteConfig);
    }

    private static int KeepUnlessNegative(int remote, int current, string key)
    {
        if (remote >= 0)
            return remote;
        Debug.LogWarningFormat("Items: the remote reward {0} {1} is below 0; {2} stays.", key, remote, current);
        return current;
    }

    private int Counter(ItemType kind)
    {
        var counters = player.ItemData;
        return (int)kind < counters.Count ? counters[(int)kind] : 0;
    }

    private int TotalWeight()
    {
        var total = 0;
        for (var index = 0; index < itemChances.Count; index++)
            total += itemChances[index].Weight;
        return total;
    }
}
