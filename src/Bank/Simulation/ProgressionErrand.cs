using System.Numerics;
using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The bot's progression, as a saving player plays it: it walks to the unlock point when it can pay the rest of the
/// stage; otherwise it picks the upgrade that helps the money coming in most for its price (a nearly full safe's
/// room, staff, its own capacity while its stack runs full, its speed), within a budget per stage, saves for it and
/// walks to its zone, shop or hub once it can pay; with nothing left to buy it pays a share of the stage when it holds
/// a good part of it. At a zone, shop or hub it waits for the panel and taps the upgrade's buy button, stepping out and
/// in again when no panel shows.
/// </summary>
/// <remarks>Counts upgrades bought, stages unlocked, money spent and the bank reached for the report. Main thread only.</remarks>
public sealed class ProgressionErrand : IBotErrand, IDisposable
{
    /// <summary>Upgrades bought while one stage is paid for cost at most this share of its price together.</summary>
    public const float UpgradeBudgetOfStage = 0.8f;

    /// <summary>How much a nearly full safe's room helps for its price, against the weights below.</summary>
    public const float FullSafeWeight = 4f;

    /// <summary>How much hiring or levelling staff helps for its price.</summary>
    public const float StaffWeight = 2f;

    /// <summary>How much the player's capacity helps for its price while the stack runs full.</summary>
    public const float CapacityWeight = 1.5f;

    /// <summary>How much the player's speed helps for its price.</summary>
    public const float SpeedWeight = 0.5f;

    /// <summary>A share of the stage is worth paying once the money holds this share of what is left.</summary>
    public const float PartialPaymentShare = 0.3f;

    /// <summary>A safe's room is worth buying once the safe is filled to this share.</summary>
    public const float SafeFullShare = 0.75f;

    private const int FingerId = 9;
    private const float ZoneReach = 0.25f;
    private const float UnlockReach = 0.4f;

    /// <summary>Seconds after arriving before the first tap: the panel slides in and settles.</summary>
    private const float SettleSeconds = 0.8f;

    private const float TapInterval = 0.5f;
    private const int TapsBeforeGivingUp = 4;

    /// <summary>Looks at the screen without finding the upgrade's panel after which the bot steps out to come in again.</summary>
    private const int LooksBeforeSteppingOut = 2;

    /// <summary>Steps out and in again without a panel after which the bot gives the upgrade up for a while.</summary>
    private const int StepOutsBeforeGivingUp = 2;

    /// <summary>Seconds of walking away from a zone that showed no panel.</summary>
    private const float StepOutSeconds = 1f;

    private const float SkipSeconds = 30f;

    /// <summary>Seconds between two looks for something to buy.</summary>
    private const float ChooseInterval = 0.5f;

    private readonly ScreenTap tap = new(FingerId);
    private readonly List<double> stageSeconds = [];
    private readonly List<double> bankSeconds = [];
    private readonly Dictionary<UpgradeComponent, float> skipped = [];
    private UpgradeComponent? upgrade;
    private Vector3 upgradePlace;
    private bool isUnlocking;
    private float arrivedAt = -1f;
    private float nextTap;
    private int taps;
    private int looks;
    private int stepOuts;
    private float stepOutUntil;
    private string upgradeGoal = "upgrading";
    private int lastMoney;
    private float nextChoice;
    private int unlockingStage;
    private int budgetStage = -1;
    private long spentOnStage;
    private bool purchaseToPay;
    private float stackFullAt = float.NegativeInfinity;
    private UnlockSystem? unlocks;

    public ProgressionErrand()
    {
        UpgradeComponent.OnPurchased += CountPurchase;
        GrabComponent.OnPlayerStackFilled += NoteFullStack;
        BankSystem.OnBankPrestige += CountPrestige;
        ItemsSystem.OnItemAdded += CountSpending;
    }

    public string Goal => isUnlocking ? "unlocking" : upgradeGoal;

    /// <summary>Told a line on every purchase, stage and bank, for a reader of the bot's progress; may be null.</summary>
    public Action<string>? Noted { get; set; }

    public int UpgradesBought { get; private set; }

    /// <summary>Stages paid, the last stage of a bank (its prestige) included.</summary>
    public int StagesUnlocked { get; private set; }

    /// <summary>Game seconds at the first upgrade bought, or null before it.</summary>
    public double? FirstUpgradeSeconds { get; private set; }

    /// <summary>Game seconds at each stage paid, in order (a bank's last stage when its prestige lands).</summary>
    public IReadOnlyList<double> StageSeconds => stageSeconds;

    /// <summary>Game seconds at each arrival in a next bank, in order.</summary>
    public IReadOnlyList<double> BankSeconds => bankSeconds;

    /// <summary>Money that left the counter.</summary>
    public long MoneySpent { get; private set; }

    /// <summary>The bank the player is in now (0 before the game has loaded one).</summary>
    public int BankReached => Records() is { } records ? records.PlayerData.CurrentBank : 0;

    /// <summary>One line on the progress: bank, stage, what is paid of it, the money counter and the extra reward per item.</summary>
    public string Describe()
    {
        if (Records() is not { } records || ItemsSystem.i is not { } items)
            return "";
        var player = records.PlayerData;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "bank {0} stage {1} paid {2}/{3}, money {4}, extra {5}",
            player.CurrentBank, player.CurrentBankStage, player.CurrentPrestigeMoney, records.GameData.UnlockMoneyLimit,
            items.GetItemAmount(ItemType.Salary), records.GameData.ExtraItemReward);
    }

    public void Dispose()
    {
        UpgradeComponent.OnPurchased -= CountPurchase;
        GrabComponent.OnPlayerStackFilled -= NoteFullStack;
        BankSystem.OnBankPrestige -= CountPrestige;
        ItemsSystem.OnItemAdded -= CountSpending;
        if (unlocks)
            unlocks!.OnZoneUnlocked -= CountUnlock;
    }

    public bool Wants(PlayerComponent player, out Vector3 target, out float reach)
    {
        target = default;
        reach = 0f;
        if (Records() is not { } records || ItemsSystem.i is not { } items)
            return false;
        WatchUnlocks();
        var game = records.GameData;
        if (game.IsInteracting)
            return Idle();
        var money = items.GetItemAmount(ItemType.Salary);
        var left = StageLeft(game, records.PlayerData, out var unlockPoint);
        // One visit pays one stage: a stage that opened (or a new bank) ends it, as does running out of money.
        var stage = records.PlayerData.CurrentBank * 100 + records.PlayerData.CurrentBankStage;
        if (stage != budgetStage)
        {
            budgetStage = stage;
            spentOnStage = 0;
        }
        if (isUnlocking && (left <= 0 || money < 1 || unlockPoint is null || stage != unlockingStage))
            isUnlocking = false;
        if (upgrade is not null && (!upgrade || upgrade.IsMaxed() || upgrade.GetPrice() > money || !upgrade.GameObject.ActiveInHierarchy))
            upgrade = null;
        // What to do next is chosen with or without items in hand: a stage or an upgrade is worth the walk at once.
        var now = Time.TimeSinceStart;
        if (!isUnlocking && upgrade is null && now >= nextChoice)
        {
            nextChoice = now + ChooseInterval;
            Choose(money, left, game.BankComponent, game.UnlockMoneyLimit);
            if (isUnlocking)
                unlockingStage = stage;
        }
        if (isUnlocking)
        {
            target = unlockPoint!.Transform.Position;
            reach = UnlockReach;
            return true;
        }
        if (upgrade is null)
            return Idle();
        target = upgradePlace;
        reach = ZoneReach;
        if (now < stepOutUntil)
        {
            // Away towards the middle of the floor, out of the zone.
            var away = -new Vector3(target.X, 0f, target.Z);
            target += away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) * 2.5f : new Vector3(0f, 0f, -2.5f);
        }
        var position = player.Transform.Position;
        if (new Vector2(position.X - target.X, position.Z - target.Z).Length() > reach)
            arrivedAt = -1f;
        return true;
    }

    public void Arrived(PlayerComponent player)
    {
        var now = Time.TimeSinceStart;
        if (upgrade is null || now < stepOutUntil)
            return;
        if (arrivedAt < 0f)
            arrivedAt = now;
        if (tap.IsDown)
        {
            tap.Lift();
            return;
        }
        if (now - arrivedAt < SettleSeconds || now < nextTap)
            return;
        nextTap = now + TapInterval;
        // A zone entered while the game held interactions off, or a shop left and entered again at once, opens no panel
        // until the player comes in again: step out and back, and after a few tries give the upgrade up for a while.
        if (FindButton(upgrade) is not { } button || button.GetButton() is not { } press)
        {
            if (++looks < LooksBeforeSteppingOut)
                return;
            looks = 0;
            if (++stepOuts > StepOutsBeforeGivingUp)
                GiveUp(upgrade, now, "no panel");
            else
            {
                stepOutUntil = now + StepOutSeconds;
                arrivedAt = -1f;
            }
            return;
        }
        if (++taps > TapsBeforeGivingUp)
        {
            GiveUp(upgrade, now, "button does not buy");
            return;
        }
        tap.Step(press);
    }

    private void GiveUp(UpgradeComponent given, float now, string why)
    {
        skipped[given] = now + SkipSeconds;
        upgrade = null;
        Noted?.Invoke($"gave up {given.GetTitle()}: {why}");
    }

    private static PlayerGameData? Records() =>
        Bootstrap.Systems.Contains(typeof(PlayerGameData)) ? Bootstrap.GetSystem<PlayerGameData>() : null;

    private bool Idle()
    {
        arrivedAt = -1f;
        tap.Lift();
        return false;
    }

    /// <summary>What is left to pay for the current stage, and the unlock point; 0 without a payable stage.</summary>
    private static int StageLeft(GameData game, PlayerData player, out UnlockComponent? point)
    {
        point = game.BankComponent?.GetUnlockComponent();
        if (point is null || !point || !point.GameObject.ActiveInHierarchy || game.UnlockMoneyLimit <= 0)
        {
            point = null;
            return 0;
        }
        return Math.Max(0, game.UnlockMoneyLimit - player.CurrentPrestigeMoney);
    }

    /// <summary>
    /// Pays the stage when the money covers it; otherwise picks the upgrade that helps most for its price within what
    /// this stage leaves for upgrades, and buys it once the money covers it (saving for it meanwhile); with nothing
    /// to buy, pays a share of the stage.
    /// </summary>
    private void Choose(int money, int left, BankComponent? bank, int stagePrice)
    {
        if (left > 0 && money >= left)
        {
            isUnlocking = true;
            return;
        }
        var now = Time.TimeSinceStart;
        var shops = EngineObject.FindObjectsByType<ShopComponent>();
        var hubs = EngineObject.FindObjectsByType<HubComponent>();
        UpgradeComponent? best = null;
        var bestCost = float.MaxValue;
        var place = Vector3.Zero;
        var budget = left > 0 ? stagePrice * UpgradeBudgetOfStage - spentOnStage : float.MaxValue;
        foreach (var candidate in EngineObject.FindObjectsByType<UpgradeComponent>())
        {
            if (candidate.IsMaxed() || skipped.TryGetValue(candidate, out var until) && now < until)
                continue;
            var price = candidate.GetPrice();
            var weight = left > 0 ? WeightOf(candidate, bank, now) : 1f;
            if (price > budget || weight <= 0f || price / weight >= bestCost || !TryPlaceOf(candidate, shops, hubs, out var at))
                continue;
            best = candidate;
            bestCost = price / weight;
            place = at;
        }
        if (best is not null)
        {
            if (best.GetPrice() > money)
                return;
            upgrade = best;
            upgradePlace = place;
            upgradeGoal = "upgrading " + best.GetTitle();
            taps = 0;
            looks = 0;
            stepOuts = 0;
            arrivedAt = -1f;
            return;
        }
        if (left > 0 && money >= left * PartialPaymentShare)
            isUnlocking = true;
    }

    /// <summary>
    /// How much <paramref name="candidate"/> helps the money coming in now, as a weight on its price (0: not at all):
    /// a nearly full safe's room most, staff next, the player's capacity while the stack runs full, speed a little; an
    /// upgrade nothing on the floor works by not at all while a stage is left to pay.
    /// </summary>
    private float WeightOf(UpgradeComponent candidate, BankComponent? bank, float now) => UpgradeUses.Of(candidate, bank) switch
    {
        UpgradeUse.Safe => UpgradeUses.SafeOf(candidate) is { } safe && safe.GetAmount() >= safe.GetCapacity() * SafeFullShare ? FullSafeWeight : 0f,
        UpgradeUse.Staff => StaffWeight,
        UpgradeUse.Player when bank is not null && candidate == bank.GetPlayerCapacity() => now - stackFullAt < 60f ? CapacityWeight : 0f,
        UpgradeUse.Player => SpeedWeight,
        _ => 0f,
    };

    /// <summary>Where the player buys <paramref name="candidate"/>: its zone, or a shop or hub that offers it.</summary>
    private static bool TryPlaceOf(UpgradeComponent candidate, ShopComponent[] shops, HubComponent[] hubs, out Vector3 place)
    {
        place = default;
        if (candidate.GetZone() is { } zone && zone && zone.GameObject.ActiveInHierarchy)
        {
            place = ZoneCentre(zone.Transform);
            return true;
        }
        foreach (var shop in shops)
        {
            foreach (var tab in shop.GetData())
            {
                if (tab.Upgrades.Contains(candidate) && candidate.GetLevel() >= shop.GetMinLevel())
                {
                    place = ZoneCentre(shop.Transform);
                    return true;
                }
            }
        }
        foreach (var hub in hubs)
        {
            if (hub.upgradeComponents.Contains(candidate))
            {
                place = ZoneCentre(hub.Transform);
                return true;
            }
        }
        return false;
    }

    private static Vector3 ZoneCentre(Transform zone) =>
        zone.GetComponent<BoxCollider>() is { } box ? box.Bounds.Center with { Y = 0f } : zone.Position;

    /// <summary>The buy button that offers <paramref name="target"/> on screen now, if any.</summary>
    private static PurchaseButtonUI? FindButton(UpgradeComponent target)
    {
        var single = UIManager.GetUIScreen<UpgradesScreenUI>();
        if (single.GetCurrentUpgrade() == target && single.IsPanelShown())
            return single.purchaseButtonUI;
        foreach (var card in UIManager.GetUIScreen<UpgradeHubScreenUI>().GetCards())
        {
            if (card && card.GetUpgradeComponent() == target && card.GameObject.ActiveInHierarchy)
                return card.GetPurchaseButton();
        }
        var shop = UIManager.GetUIScreen<UpgradeShopScreenUI>();
        if (shop.GetActiveTab() is { } tab)
        {
            foreach (var row in shop.GetRows(tab))
            {
                if (row && row.GetUpgrade() == target && row.GameObject.ActiveInHierarchy)
                    return row.GetPurchaseButton();
            }
        }
        return null;
    }

    private void WatchUnlocks()
    {
        if (unlocks || !Bootstrap.Systems.Contains(typeof(UnlockSystem)))
            return;
        unlocks = Bootstrap.GetSystem<UnlockSystem>();
        unlocks.OnZoneUnlocked += CountUnlock;
    }

    private void CountPurchase(UpgradeComponent bought)
    {
        if (UpgradesBought++ == 0)
            FirstUpgradeSeconds = Time.TimeSinceStart;
        // The price leaves the counter right after.
        purchaseToPay = true;
        // Another level may be worth buying while the panel is still open.
        nextChoice = 0f;
        Noted?.Invoke($"bought {bought.GetTitle()} level {bought.GetLevel()}");
        if (bought == upgrade)
            upgrade = null;
    }

    private void NoteFullStack() => stackFullAt = Time.TimeSinceStart;

    private void CountSpending()
    {
        var money = ItemsSystem.i ? ItemsSystem.i!.GetItemAmount(ItemType.Salary) : 0;
        if (money < lastMoney)
        {
            MoneySpent += lastMoney - money;
            if (purchaseToPay)
                spentOnStage += lastMoney - money;
        }
        purchaseToPay = false;
        lastMoney = money;
    }

    private void CountUnlock(string stage)
    {
        StagesUnlocked++;
        stageSeconds.Add(Time.TimeSinceStart);
        Noted?.Invoke("unlocked " + stage);
    }

    private void CountPrestige()
    {
        StagesUnlocked++;
        stageSeconds.Add(Time.TimeSinceStart);
        bankSeconds.Add(Time.TimeSinceStart);
        Noted?.Invoke("reached bank " + BankReached);
    }
}
