using Brannoc;
using Kestle;

/// <summary>
/// One upgradable thing of the floor: owns its raw level, turns a level into a price and a value, shows the look of
/// each level and tells the owner of the value (a safe, a worker, the player) when the level changes. It never
/// applies its value itself: owners subscribe to <see cref="UpgradeAction"/> and read <see cref="GetValue"/> at the
/// visible level.
/// </summary>
/// <remarks>
/// Three levels: the raw <see cref="level"/> (saved; keys the price table), <see cref="skipAmount"/> (raw levels
/// passed for free by pushing looks) and the visible level <see cref="GetLevel"/> = level - skipAmount, which values,
/// the geometric price, analytics and the extra item reward use. Main thread only; events are raised inside the
/// level change, so subscribers see the new level.
/// </remarks>
public class UpgradeComponent : Behaviour, IUpgradeEventSource
{
    /// <summary>Fall of a passed look's sinking objects, in units.</summary>
    public const float SinkDepth = 4.2f;

    /// <summary>Upgrades now enabled.</summary>
    public static readonly ClassWideSet<UpgradeComponent> Hashset = new();

    public MissionType type;

    /// <summary>Raw level; set to <see cref="startingLevel"/> when initialized.</summary>
    public int level;

    /// <summary>Maximum raw level; 0 means none.</summary>
    public int maxLevel;

    /// <summary>Weight in the bank level (visible level x this).</summary>
    public float bankValue;

    /// <summary>Slot in the saved upgrade list, 0 to 16.</summary>
    public int uniqueID;

    /// <summary>Registry key in the shared upgradables.</summary>
    public string title = "";

    /// <summary>The purchase panel shows the value before and after the next level.</summary>
    public bool showValue;

    /// <summary>Registered by title again each time saved levels are applied.</summary>
    public bool addToGamedata;

    public string iconSprite = "";

    public string upgradeSprite = "";

    /// <summary>Subtracted from the visible level in the geometric price's exponent.</summary>
    public int priceFix;

    public int startingPrice;

    public float priceProgression = 1f;

    /// <summary>Analytics name.</summary>
    public string eventName = "";

    /// <summary>A purchase at visible level 0 or below is reported as an unlock.</summary>
    public bool eventUnlockable;

    /// <summary>Entity whose information the shop row shows instead of the level line.</summary>
    public EntityComponent? entityInfo;

    /// <summary>Value at visible level 1.</summary>
    public float startingValue;

    /// <summary>Value growth per level; replaced by the growth amount of <see cref="valueGrowthTag"/> at run time.</summary>
    public float valueProgression;

    public EGrowthTag valueGrowthTag;

    public int startingLevel;

    /// <summary>A hub card of this upgrade hides once maxed.</summary>
    public bool hideOnMaxed;

    public AudioClip? upgradeSound;

    /// <summary>Localization key of the display name.</summary>
    public string titleKey = "";

    private int skipAmount;
    private int maxCosmetics;
    private bool isInitialized;
    private bool isFetchedGrowth;
    private CosmeticData? currentCosmeticData;
    private CosmeticData? previousCosmeticData;
    private PriceComponent? priceComponent;
    private CosmeticsComponent? cosmeticsComponent;
    private UpgradezoneComponent? zoneComponent;

    /// <summary>The owner of the value re-reads it; the flag asks for a silent application without feedback.</summary>
    public GameEvent<UpgradeComponent, bool> UpgradeAction = new();

    /// <summary>Raised when the upgrade object first runs.</summary>
    public static ClassEvent<UpgradeComponent> OnStarted = new();

    /// <summary>Raised whenever the level is set: initialization, each level step, reset.</summary>
    public static ClassEvent<UpgradeComponent> OnUpgraded = new();

    /// <summary>Raised by <see cref="DispatchPurchase"/> after a purchase with money or a video.</summary>
    public static ClassEvent<UpgradeComponent> OnPurchased = new();

    public int GetLevel() => level - skipAmount;

    public int GetRealLevel() => level;

    public int GetSkipAmount() => skipAmount;

    public bool IsMaxed() => maxLevel != 0 && level >= maxLevel;

    public bool ShouldHide() => hideOnMaxed && IsMaxed();

    public bool IsFullCosmetics() => level >= maxCosmetics;

    public bool IsInitialized() => isInitialized;

    /// <summary>(startingValue - valueProgression) + valueProgression x <paramref name="atLevel"/>: startingValue at level 1.</summary>
    public float GetValue(int atLevel) => startingValue - valueProgression + valueProgression * atLevel;

    /// <summary>Price of the next purchase: the table's entry for the raw level, else the geometric price rounded down to tens.</summary>
    public int GetPrice() => GetVirtualPrice(level);

    /// <summary>The price rule for raw level <paramref name="rawLevel"/> instead of the current one.</summary>
    public int GetVirtualPrice(int rawLevel)
    {
        // The purchase buttons, the hints and the bot ask for the same price many times between two changes of what
        // it is made of, so the last answer is kept with everything it was made from.
        var table = priceComponent != null ? priceComponent : null;
        var progression = BitConverter.SingleToInt32Bits(priceProgression);
        if (hasPrice && pricedLevel == rawLevel && pricedSkip == skipAmount && pricedFix == priceFix
            && pricedStart == startingPrice && pricedProgression == progression && ReferenceEquals(pricedTable, table))
            return price;
        price = ComputePrice(rawLevel, table);
        (pricedLevel, pricedSkip, pricedFix, pricedStart, pricedProgression, pricedTable) = (rawLevel, skipAmount, priceFix, startingPrice, progression, table);
        hasPrice = true;
        return price;
    }

    private int ComputePrice(int rawLevel, PriceComponent? table)
    {
        if (table != null && table.TryGetPrice(rawLevel, out var listed))
            return listed;
        var geometric = IdleExtensions.GeometricProgression(startingPrice, priceProgression, rawLevel - skipAmount - priceFix);
        // Saturate instead of wrapping when the curve outgrows a 32-bit price.
        var tens = Math.Clamp((double)(geometric / 10f), int.MinValue / 10, int.MaxValue / 10);
        return (int)tens * 10;
    }

    // The kept price and what it was made from; the price table takes part by identity (built once from its list,
    // it does not change after), a destroyed one as none.
    private int price;
    private bool hasPrice;
    private int pricedLevel;
    private int pricedSkip;
    private int pricedFix;
    private int pricedStart;
    private int pricedProgression;
    private PriceComponent? pricedTable;

    /// <summary>The upgrade's name in the active language, for labels that follow it.</summary>
    public FloorText Title => FloorTexts.Of(titleKey);

    public string GetName() => Title.Value;

    public int GetMaxLevel() => maxLevel;

    public int GetUniqueID() => uniqueID;

    public int GetStartingLevel() => startingLevel;

    public bool IsUnlockable() => eventUnlockable;

    public bool IsAddingToGamedata() => addToGamedata;

    public bool HasValue() => showValue;

    public float GetBankValue() => bankValue;

    public float GetProgressionValue() => valueProgression;

    public string GetTitle() => title;

    public string GetEventName() => eventName;

    public string GetIcon() => iconSprite;

    public string GetUpgradeSprite() => upgradeSprite;

    public AudioClip? GetUpgradeSound() => upgradeSound;

    public EGrowthTag GetValueGrowthTag() => valueGrowthTag;

    public CosmeticData? GetCosmeticData() => currentCosmeticData;

    public CosmeticData? GetPreviousCosmeticData() => previousCosmeticData;

    public EntityComponent? GetEntity() => entityInfo;

    public UpgradezoneComponent? GetZone() => zoneComponent;

    /// <summary>
    /// Once per upgrade, before saved levels are applied: starting level, placeholder items replaced, looks, then the
    /// level events (silent).
    /// </summary>
    public void InitializeUpgrades()
    {
        if (isInitialized)
            return;
        isInitialized = true;
        level = startingLevel;
        zoneComponent = GetComponentInChildren<UpgradezoneComponent>(includeInactive: true);
        if (cosmeticsComponent != null)
        {
            maxCosmetics = cosmeticsComponent.cosmeticDatas.Count;
            currentCosmeticData = maxCosmetics > 0 ? cosmeticsComponent.cosmeticDatas[0] : null;
        }
        GetComponent<ReplaceComponent>()?.Replace();
        RebuildCosmetics(true);
        OnUpgraded.Invoke(this);
        UpgradeAction.Invoke(this, true);
    }

    /// <summary>One raw level up (pushing looks may add more), then the level events; hides the zone when maxed.</summary>
    public void ProgressUpgrade(bool isSkippingAnimation)
    {
        level = Math.Max(level + 1, 0);
        RebuildCosmetics(isSkippingAnimation);
        OnUpgraded.Invoke(this);
        UpgradeAction.Invoke(this, isSkippingAnimation);
        if (IsMaxed() && zoneComponent != null)
            zoneComponent.GameObject.SetActive(false);
    }

    /// <summary>
    /// Steps up while the raw level is below <paramref name="targetLevel"/> and the maximum is not reached; a lower
    /// target changes nothing.
    /// </summary>
    public void UpgradeToLevel(int targetLevel, bool isSkippingAnimation)
    {
        // A target above the maximum comes only from a damaged record: no step could ever be bought there.
        while (level < targetLevel && !IsMaxed())
            ProgressUpgrade(isSkippingAnimation);
    }

    /// <summary>Back to raw level 0 with no skipped levels, looks rebuilt silently.</summary>
    public void ResetProgress()
    {
        level = 0;
        skipAmount = 0;
        RebuildCosmetics(true);
        OnUpgraded.Invoke(this);
        UpgradeAction.Invoke(this, true);
    }

    /// <summary>
    /// Sets the value growth per level unless a remote growth was applied before; a remote one (<paramref name="isRemote"/>)
    /// locks it for the rest of the scene.
    /// </summary>
    public void SetGrowthValue(int growth, bool isRemote)
    {
        if (isFetchedGrowth)
            return;
        isFetchedGrowth = isRemote;
        valueProgression = growth;
        UpgradeAction.Invoke(this, true);
    }

    public void DispatchPurchase() => OnPurchased.Invoke(this);

    protected override void Awake()
    {
        priceComponent = GetComponent<PriceComponent>();
        cosmeticsComponent = GetComponent<CosmeticsComponent>();
    }

    protected override void Start() => OnStarted.Invoke(this);

    protected override void OnEnable()
    {
        Hashset.Add(this);
        UpgradeLevels.Report(this, true);
    }

    protected override void OnDisable()
    {
        Hashset.Remove(this);
        UpgradeLevels.Report(this, false);
    }

    /// <summary>
    /// Shows the look of the raw level: levels above are hidden, the current one shown (a pushing one moves the level
    /// on for free), passed ones stay, vanish, or sink and fade.
    /// </summary>
    private void RebuildCosmetics(bool isSkippingAnimation)
    {
        if (cosmeticsComponent == null || level >= maxCosmetics)
            return;
        var datas = cosmeticsComponent.cosmeticDatas;
        var last = datas.Count - 1;
        for (var i = 0; i < datas.Count; i++)
        {
            var data = datas[i];
            if (i > level)
            {
                Switch(data, false);
            }
            else if (i == level)
            {
                Switch(data, true);
                if (data.IsPushing)
                {
                    level++;
                    skipAmount++;
                    Switch(datas[Math.Min(i + 1, last)], true);
                }
                previousCosmeticData = currentCosmeticData;
                currentCosmeticData = data;
            }
            else if (data.IsPersistent)
            {
                Switch(data, true);
            }
            else if (isSkippingAnimation || !data.IsTweening)
            {
                ForceSwitch(data, false);
            }
            else
            {
                SinkPassedLook(data);
            }
        }
    }

    /// <summary>Plain switch: one change event per object; marked objects are left alone.</summary>
    private static void Switch(CosmeticData data, bool on)
    {
        foreach (var target in data.Objects)
        {
            CosmeticsComponent.RaiseCosmeticChanged();
            if (target && target.GetComponent<TweenUpgradeComponent>() == null)
                target.SetActive(on);
        }
    }

    private static void ForceSwitch(CosmeticData data, bool on)
    {
        foreach (var target in data.Objects)
        {
            if (target)
                target.SetActive(on);
        }
    }

    private static void SinkPassedLook(CosmeticData data)
    {
        foreach (var target in data.Objects)
        {
            if (!target)
                continue;
            if (target.GetComponent<TweenUpgradeComponent>() == null)
            {
                target.SetActive(false);
                continue;
            }
            var node = target.Transform;
            if (!Tweening.IsTweening(node))
            {
                Tweening.Kill(node);
                var down = node.LocalPosition with { Y = node.LocalPosition.Y - SinkDepth };
                node.LocalMoveTo(down, 1.2f).SetEase(Ease.InOutBack).OnComplete(new SunkLook(data, target), static sunk => sunk.Finish());
            }
            foreach (var sprite in target.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                sprite.FadeTo(0f, 0.8f);
        }
    }

    /// <summary>What a finished sink switches off.</summary>
    private sealed class SunkLook(CosmeticData data, GameObject target)
    {
        public void Finish()
        {
            Switch(data, false);
            if (target)
                target.SetActive(false);
        }
    }
}
