using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Counts the progression for the report from the game's events: upgrades bought, stages paid, banks reached and the
/// money that left the counter (and how much of it went to upgrades during the current stage). Main thread only.
/// </summary>
public sealed class ProgressionTally : IDisposable
{
    private readonly ProgressView progress = new();
    private readonly List<double> stageSeconds = [];
    private readonly List<double> bankSeconds = [];
    private int lastMoney;
    private bool purchaseToPay;
    private UnlockSystem? unlocks;

    public ProgressionTally()
    {
        UpgradeComponent.OnPurchased += CountPurchase;
        GrabComponent.OnPlayerStackFilled += NoteFullStack;
        BankSystem.OnBankPrestige += CountPrestige;
        ItemsSystem.OnItemAdded += CountSpending;
    }

    /// <summary>Told of every purchase after it is counted.</summary>
    public Action<UpgradeComponent>? Purchased { get; set; }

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

    /// <summary>Money paid for upgrades since <see cref="StartStage"/>.</summary>
    public long SpentOnStage { get; private set; }

    /// <summary>Game seconds when the player's stack last ran full.</summary>
    public float StackFullAt { get; private set; } = float.NegativeInfinity;

    /// <summary>A new stage began: what it has spent on upgrades starts at 0.</summary>
    public void StartStage() => SpentOnStage = 0;

    /// <summary>Starts listening for stages paid once the game has its unlock system.</summary>
    public void WatchUnlocks()
    {
        if (unlocks || !Bootstrap.Systems.Contains(typeof(UnlockSystem)))
            return;
        unlocks = Bootstrap.GetSystem<UnlockSystem>();
        unlocks.OnZoneUnlocked += CountUnlock;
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

    private void CountPurchase(UpgradeComponent bought)
    {
        if (UpgradesBought++ == 0)
            FirstUpgradeSeconds = Time.TimeSinceStart;
        // The price leaves the counter right after.
        purchaseToPay = true;
        Noted?.Invoke($"bought {bought.GetTitle()} level {bought.GetLevel()}");
        Purchased?.Invoke(bought);
    }

    private void NoteFullStack() => StackFullAt = Time.TimeSinceStart;

    private void CountSpending()
    {
        var money = progress.Money;
        if (money < lastMoney)
        {
            MoneySpent += lastMoney - money;
            if (purchaseToPay)
                SpentOnStage += lastMoney - money;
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
        Noted?.Invoke("reached bank " + progress.Bank);
    }
}
