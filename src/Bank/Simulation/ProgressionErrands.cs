using System.Numerics;
using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The bot's progression: with an empty stack it walks to the unlock point when it can pay the rest of the stage,
/// to the zone, shop or hub of an affordable upgrade when the upgrade costs little against that rest, or pays a share
/// of the stage when it holds a good part of it; at the place it taps the buy button on screen like a person.
/// </summary>
/// <remarks>Counts upgrades bought, stages unlocked and banks reached for the report. Main thread only.</remarks>
public sealed class ProgressionErrands : IBotErrands, IDisposable
{
    /// <summary>An upgrade is worth a detour while it costs at most this share of the stage still to pay.</summary>
    public const float UpgradeShareOfStage = 0.4f;

    /// <summary>A share of the stage is worth paying once the money holds this share of what is left.</summary>
    public const float PartialPaymentShare = 0.3f;

    private const int TapFinger = 9;
    private const float ZoneReach = 0.25f;
    private const float UnlockReach = 0.4f;

    /// <summary>Seconds after arriving before the first tap: the panel slides in and settles.</summary>
    private const float SettleSeconds = 0.8f;

    private const float TapInterval = 0.5f;
    private const int TapsBeforeGivingUp = 4;
    private const float SkipSeconds = 30f;

    private readonly Dictionary<UpgradeComponent, float> skipped = [];
    private UpgradeComponent? upgrade;
    private Vector3 upgradePlace;
    private bool isUnlocking;
    private float arrivedAt = -1f;
    private float nextTap;
    private int taps;
    private UnlockSystem? unlocks;

    public ProgressionErrands()
    {
        UpgradeComponent.OnPurchased += CountPurchase;
        BankSystem.OnBankPrestige += CountPrestige;
    }

    public int UpgradesBought { get; private set; }

    /// <summary>Stages paid, the last stage of a bank (its prestige) included.</summary>
    public int StagesUnlocked { get; private set; }

    public void Dispose()
    {
        UpgradeComponent.OnPurchased -= CountPurchase;
        BankSystem.OnBankPrestige -= CountPrestige;
        if (unlocks)
            unlocks!.OnZoneUnlocked -= CountUnlock;
    }

    public bool TryNextTarget(StackComponent stack, out Vector3 target, out float reach, out string goal)
    {
        target = default;
        reach = 0f;
        goal = "";
        if (!Bootstrap.Systems.Contains(typeof(PlayerGameData)) || ItemsSystem.i is not { } items)
            return false;
        WatchUnlocks();
        var records = Bootstrap.GetSystem<PlayerGameData>();
        var game = records.GameData;
        if (game.IsInteracting)
            return Clear();
        var money = items.GetItemAmount(ItemType.Salary);
        var left = StageLeft(game, records.PlayerData, out var unlockPoint);
        if (isUnlocking && (left <= 0 || money < 1))
            isUnlocking = false;
        if (upgrade is not null && (!upgrade || upgrade.IsMaxed() || upgrade.GetPrice() > money || !upgrade.GameObject.ActiveInHierarchy))
            upgrade = null;
        if (!isUnlocking && upgrade is null && stack.GetContents().Count == 0)
            Choose(money, left);
        var now = Time.TimeSinceStart;
        if (isUnlocking && unlockPoint is not null)
        {
            target = unlockPoint.Transform.Position;
            reach = UnlockReach;
            goal = "unlocking";
            return true;
        }
        if (upgrade is null)
            return false;
        target = upgradePlace;
        reach = ZoneReach;
        goal = "upgrading";
        var position = stack.Transform.Position;
        if (new Vector2(position.X - target.X, position.Z - target.Z).Length() > ZoneReach)
        {
            arrivedAt = -1f;
            return true;
        }
        if (arrivedAt < 0f)
            arrivedAt = now;
        if (now - arrivedAt >= SettleSeconds && now >= nextTap)
            TapBuyButton(now);
        return true;
    }

    private bool Clear()
    {
        arrivedAt = -1f;
        return false;
    }

    /// <summary>What is left to pay for the current stage, and the unlock point; 0 without a payable stage.</summary>
    private static int StageLeft(GameData game, PlayerData player, out UnlockComponent? point)
    {
        point = game.BankComponent?.GetUnlockComponent();
        if (point is null || !point || !point.GameObject.ActiveInHierarchy || game.UnlockMoneyLimit <= 0)
            return 0;
        return Math.Max(0, game.UnlockMoneyLimit - player.CurrentPrestigeMoney);
    }

    private void Choose(int money, int left)
    {
        if (left > 0 && money >= left)
        {
            isUnlocking = true;
            return;
        }
        var now = Time.TimeSinceStart;
        UpgradeComponent? cheapest = null;
        var place = Vector3.Zero;
        foreach (var candidate in EngineObject.FindObjectsByType<UpgradeComponent>())
        {
            if (candidate.IsMaxed() || skipped.TryGetValue(candidate, out var until) && now < until)
                continue;
            var price = candidate.GetPrice();
            if (price > money || left > 0 && price > left * UpgradeShareOfStage)
                continue;
            if (!TryPlaceOf(candidate, out var at) || cheapest is not null && price >= cheapest.GetPrice())
                continue;
            cheapest = candidate;
            place = at;
        }
        if (cheapest is not null)
        {
            upgrade = cheapest;
            upgradePlace = place;
            taps = 0;
            arrivedAt = -1f;
            return;
        }
        if (left > 0 && money >= left * PartialPaymentShare)
            isUnlocking = true;
    }

    /// <summary>Where the player buys <paramref name="candidate"/>: its zone, or the shop or hub that offers it.</summary>
    private static bool TryPlaceOf(UpgradeComponent candidate, out Vector3 place)
    {
        place = default;
        if (candidate.GetZone() is { } zone && zone && zone.GameObject.ActiveInHierarchy)
        {
            place = ZoneCentre(zone.Transform);
            return true;
        }
        foreach (var shop in EngineObject.FindObjectsByType<ShopComponent>())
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
        foreach (var hub in EngineObject.FindObjectsByType<HubComponent>())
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

    /// <summary>Taps the buy button that offers the errand's upgrade on screen, if one shows it.</summary>
    private void TapBuyButton(float now)
    {
        nextTap = now + TapInterval;
        if (FindButton(upgrade!) is not { } button)
            return;
        if (++taps > TapsBeforeGivingUp)
        {
            skipped[upgrade!] = now + SkipSeconds;
            upgrade = null;
            return;
        }
        var centre = UIGeometry.ScreenRect(UIGeometry.RectTransformOf(button.GameObject)).Center;
        Input.Feed.TouchBegan(TapFinger, centre);
        Input.Feed.TouchEnded(TapFinger, centre);
    }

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
        UpgradesBought++;
        if (bought == upgrade)
            upgrade = null;
    }

    private void CountUnlock(string stage) => StagesUnlocked++;

    private void CountPrestige() => StagesUnlocked++;
}
