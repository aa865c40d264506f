using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// The bot's progression, as a saving player plays it: it walks to the unlock point when it can pay the rest of the
/// stage; otherwise it picks the upgrade that helps the money coming in most for its price (<see cref="UpgradeChooser"/>),
/// within a budget per stage, saves for it and walks to its zone, shop or hub once it can pay
/// (<see cref="UpgradeVisit"/>); with nothing left to buy it pays a share of the stage when it holds a good part of it.
/// </summary>
/// <remarks>Counts upgrades bought, stages unlocked, money spent and the bank reached for the report (<see cref="ProgressionTally"/>). Main thread only.</remarks>
public sealed class ProgressionErrand : IBotErrand, IDisposable
{
    /// <summary>Upgrades bought while one stage is paid for cost at most this share of its price together.</summary>
    public const float UpgradeBudgetOfStage = 0.8f;

    /// <summary>A share of the stage is worth paying once the money holds this share of what is left.</summary>
    public const float PartialPaymentShare = 0.3f;

    private const float UnlockReach = 0.4f;

    /// <summary>Seconds between two looks for something to buy.</summary>
    private const float ChooseInterval = 0.5f;

    private readonly UpgradeChooser chooser = new();
    private readonly UpgradeVisit visit;
    private readonly ProgressionTally tally = new();
    private readonly ProgressView progress = new();
    private bool isUnlocking;
    private float nextChoice;
    private int unlockingStage;
    private int budgetStage = -1;

    public ProgressionErrand()
    {
        visit = new UpgradeVisit(chooser);
        tally.Purchased = Bought;
    }

    /// <summary>After the collection, before carrying: a stage or an upgrade is worth the walk with items in hand.</summary>
    public int Priority => 200;

    public string Goal => isUnlocking ? "unlocking" : visit.Goal;

    /// <summary>Told a line on every purchase, stage, bank and upgrade given up, for a reader of the bot's progress; may be null.</summary>
    public Action<string>? Noted
    {
        get => tally.Noted;
        set => tally.Noted = visit.Noted = value;
    }

    public int UpgradesBought => tally.UpgradesBought;

    /// <summary>Stages paid, the last stage of a bank (its prestige) included.</summary>
    public int StagesUnlocked => tally.StagesUnlocked;

    /// <summary>Game seconds at the first upgrade bought, or null before it.</summary>
    public double? FirstUpgradeSeconds => tally.FirstUpgradeSeconds;

    /// <summary>Game seconds at each stage paid, in order (a bank's last stage when its prestige lands).</summary>
    public IReadOnlyList<double> StageSeconds => tally.StageSeconds;

    /// <summary>Game seconds at each arrival in a next bank, in order.</summary>
    public IReadOnlyList<double> BankSeconds => tally.BankSeconds;

    /// <summary>Money that left the counter.</summary>
    public long MoneySpent => tally.MoneySpent;

    /// <summary>The bank the player is in now (0 before the game has loaded one).</summary>
    public int BankReached => progress.Bank;

    /// <summary>One line on the progress: bank, stage, what is paid of it, the money counter and the extra reward per item.</summary>
    public string Describe() => progress.Describe();

    public void Dispose() => tally.Dispose();

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        target = default;
        reach = 0f;
        var view = floor.Progress;
        if (!view.IsLoaded)
            return false;
        tally.WatchUnlocks();
        if (view.IsInteracting)
            return Idle();
        var money = view.Money;
        // One visit pays one stage: a stage that opened (or a new bank) ends it, as does running out of money.
        var stage = view.StageKey;
        if (stage != budgetStage)
        {
            budgetStage = stage;
            tally.StartStage();
        }
        // What is left of the stage is read only for an unlock under way or a choice: most asks make neither.
        var left = 0;
        var unlockPoint = default(Vector3?);
        if (isUnlocking)
        {
            left = view.StageLeft(out unlockPoint);
            if (left <= 0 || money < 1 || unlockPoint is null || stage != unlockingStage)
                isUnlocking = false;
        }
        if (visit.Upgrade is { } chosen && !floor.Upgrades.IsBuyable(chosen, money))
            visit.End();
        // What to do next is chosen with or without items in hand: a stage or an upgrade is worth the walk at once.
        var now = floor.Now;
        if (!isUnlocking && visit.Upgrade is null && now >= nextChoice)
        {
            nextChoice = now + ChooseInterval;
            left = view.StageLeft(out unlockPoint);
            Choose(floor, money, left, view.StagePrice);
            if (isUnlocking)
                unlockingStage = stage;
        }
        if (isUnlocking)
        {
            target = unlockPoint!.Value;
            reach = UnlockReach;
            return true;
        }
        if (visit.Upgrade is null)
            return Idle();
        visit.Target(floor, out target, out reach);
        return true;
    }

    public void Arrived(BotFloor floor) => visit.Arrived(floor);

    private bool Idle()
    {
        visit.Pause();
        return false;
    }

    /// <summary>
    /// Pays the stage when the money covers it; otherwise picks the upgrade that helps most for its price within what
    /// this stage leaves for upgrades, and buys it once the money covers it (saving for it meanwhile); with nothing
    /// to buy, pays a share of the stage.
    /// </summary>
    private void Choose(BotFloor floor, int money, int left, int stagePrice)
    {
        if (left > 0 && money >= left)
        {
            isUnlocking = true;
            return;
        }
        var budget = left > 0 ? stagePrice * UpgradeBudgetOfStage - tally.SpentOnStage : float.MaxValue;
        if (chooser.Best(floor, left, budget, tally.StackFullAt, out var place) is { } best)
        {
            if (floor.Upgrades.Price(best) <= money)
                visit.Begin(best, place, floor.Upgrades.Title(best));
            return;
        }
        if (left > 0 && money >= left * PartialPaymentShare)
            isUnlocking = true;
    }

    private void Bought(UpgradeComponent bought)
    {
        // Another level may be worth buying while the panel is still open.
        nextChoice = 0f;
        if (bought == visit.Upgrade)
            visit.End();
    }
}
