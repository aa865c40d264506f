/*
 * Checks the unlock point where the player pays for the next bank stage: the pace of the
 * instalments, the cutscene, the saved record and the prices from remote config. Start builds two
 * banks and the systems, Fund sets the money, and StandOnThePoint and LeaveThePoint play the
 * trigger. From then on time alone drives the payment, so the tests step the clock.
 * RecordInstalment listens for item changes and turns each fall in money into one entry of
 * instalments, which most payment checks read.
 */
using Brannoc;
using Game.Tests.Floor.Support;

namespace Game.Tests.Floor.Unlocks;

public sealed class UnlockSystemTests : BankFloorTest
{
    /// <summary>
    /// Filled by the SceneObjects callback while the scene is built, so neither bank can be used
    /// before Start has run.
    /// </summary>
    private TestBank bank = null!;
    private TestBank bank2 = null!;
    private readonly List<int> instalments = [];
    /// <summary>
    /// Must be set before Start, which reads it to choose whether the services are merely prepared
    /// or already running.
    /// </summary>
    private bool servicesStartLate;

    private UnlockSystem Unlocks => Bootstrap.GetSystem<UnlockSystem>();

    private BankSystem Banks => Bootstrap.GetSystem<BankSystem>();

    /// <summary>Starts bank 1 (stages of the given prices) with a second bank after it.</summary>
    private void Start(Action<PlayerData>? record, params int[] prices)
    {
        if (servicesStartLate)
            TestServices.Prepare(typeof(FakeAnalytics), typeof(FakeRemoteConfig));
        else
            FakeRemoteConfig.Start();
        SceneObjects = () =>
        {
            bank = TestBank.Build("Bank 1", prices);
            bank2 = TestBank.Build("Bank 2", 80_000, 0);
            TestBank.List(bank, bank2);
        };
        StartBank(record, typeof(UpgradeSystem), typeof(ProgressionSystem), typeof(LoadingUpgradesSystem), typeof(StorageSystem),
            typeof(LoadingPlayerSystem), typeof(CameraSystem), typeof(LoadingUnlockSystem), typeof(UnlockSystem), typeof(BankSystem), typeof(LoadingBankSystem));
        // Subscribed after the floor has started, so money loaded during the start is not taken
        // for a payment.
        ItemsSystem.OnItemAdded += RecordInstalment;
    }

    private void Start(params int[] prices) => Start(null, prices);

    private int lastMoney;

    /// <summary>
    /// Derives each payment from the difference to the last known money: a fall from 5000 to 4999
    /// records 1. A rise records nothing but still moves the baseline, or the next payment would be
    /// measured from the wrong amount.
    /// </summary>
    private void RecordInstalment()
    {
        var money = Money;
        if (money < lastMoney)
            instalments.Add(lastMoney - money);
        lastMoney = money;
    }

    private void Fund(int amount)
    {
        SetMoney(amount);
        // Moves the baseline to the new sum, so the first payment is measured from the funded
        // amount.
        lastMoney = amount;
    }

    private void StandOnThePoint() => UnlockComponent_Enter();

    /// <summary>
    /// The handler is not public, so it is reached by reflection, with null passed as its one
    /// argument. Renaming the handler breaks this at run time and not at compile time.
    /// </summary>
    private void UnlockComponent_Enter() => typeof(UnlockComponent)
        .GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
        .Invoke(bank.Unlock, [null]);

    private void LeaveThePoint() => typeof(UnlockComponent)
        .GetMethod("OnTriggerExit", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
        .Invoke(bank.Unlock, [null]);

    [Fact]
    public void APriceOf1000IsPaidIn29AcceleratingInstalmentsEvery0Point125Seconds()
    {
        Start(1000, 3000);
        Fund(5000);
        StandOnThePoint();

        // 29 instalments at 0.125 s take about 3.6 s, so the payment is still unfinished here and
        // complete half a second later.
        Seconds(3.5f);
        Assert.Equal(instalments.Sum(), Player.CurrentPrestigeMoney);
        Assert.True(Player.CurrentPrestigeMoney < 1000);
        Seconds(0.5f);

        Assert.Equal([1, 3, 6, 8, 11, 13], instalments.Take(6));
        Assert.Equal(29, instalments.Count);
        Assert.Equal(1000, instalments.Sum());
        Assert.Equal(4000, Money);
    }

    /// <summary>
    /// The instalments grow with the price, so the duration hardly does: a price a thousand times
    /// higher than 1000 still takes 29. The money is far above each price, so it never limits a
    /// payment here.
    /// </summary>
    [Theory]
    [InlineData(100, 27)]
    [InlineData(300, 28)]
    [InlineData(1000, 29)]
    [InlineData(1_000_000, 29)]
    public void WithEnoughMoneyAPriceTakesAFixedNumberOfInstalments(int price, int count)
    {
        Start(price, 5);
        Fund(2_000_000);
        StandOnThePoint();

        Seconds(5f);

        Assert.Equal(count, instalments.Count(paid => paid > 0));
        Assert.Equal(price, instalments.Sum());
    }

    [Fact]
    public void TheMoneyLimitsEachInstalmentAndPaymentWaitsForMoreMoney()
    {
        Start(1000, 3000);
        Fund(2);
        StandOnThePoint();

        Seconds(1f);
        // The second instalment would be 3, as with ample money, but only 1 is left. Payment then
        // pauses at zero and the player stays on the point.
        Assert.Equal([1, 1], instalments);

        Items.AddMoney(100);
        lastMoney = Money;
        // One step is enough for the next payment, because the interval ran out long ago while the
        // money was missing.
        Engine.Step();

        Assert.Equal(3, instalments.Count);
        Assert.Equal(2 + instalments[2], Player.CurrentPrestigeMoney);
    }

    [Fact]
    public void LeavingThePointStartsTheInstalmentsSmallAgain()
    {
        Start(1000, 3000);
        Fund(5000);
        StandOnThePoint();
        Seconds(0.4f);
        Assert.True(Unlocks.GetDepositAmount() > 1);

        LeaveThePoint();
        // Leaving resets the amount at once, so the second visit below starts again with 1, 3, 6.
        Assert.Equal(1, Unlocks.GetDepositAmount());
        Assert.False(Game.IsUnlockingZone);
        instalments.Clear();
        StandOnThePoint();
        Seconds(0.3f);

        Assert.Equal([1, 3, 6], instalments.Take(3));
    }

    /// <summary>Guards against the saved record holding the money taken without the share it paid.</summary>
    [Fact]
    public void EverySavedRecordHoldsTheMoneyTakenTogetherWithTheSharePaid()
    {
        Start(1000, 3000);
        Fund(5000);
        StandOnThePoint();

        // Stops in the middle of the payment, when the last save must already hold part of the
        // price.
        Seconds(0.3f);

        var saved = SavedText();
        var record = new PlayerData();
        Kestle.RecordJson.FromJsonOverwrite(saved, record);
        // Money left and share paid must add up to the 5000 at the start. A save made between
        // taking the money and crediting the share would fall short by one instalment.
        Assert.Equal(5000, record.ItemData[0] + record.CurrentPrestigeMoney);
        Assert.True(record.CurrentPrestigeMoney > 0);
    }

    [Fact]
    public void PayingTheFullPricePlaysTheCutsceneAndOpensTheNextStage()
    {
        Start(100, 3000, 10_000);
        var unlocked = new List<string>();
        Unlocks.OnZoneUnlocked += unlocked.Add;
        Assert.True(bank.Parts[0].ActiveSelf);
        Assert.False(bank.Parts[1].ActiveSelf);
        Assert.True(bank.Locks[0].ActiveSelf);
        Fund(5000);
        StandOnThePoint();

        // A price of 100 takes 27 instalments, about 3.4 s, so this moment falls inside the
        // cutscene and before the stage opens.
        Seconds(3.6f);
        Assert.True(Unlocks.IsInCutscene());
        Assert.True(Game.IsInteracting);
        // Robberies keep away for 5 s after the last instalment.
        Assert.InRange(Game.LastUnlocksDeposit - Kestle.Time.TimeSinceStart, 4f, 5f);
        Seconds(0.9f);

        Assert.Equal(["bank_1_zone1"], unlocked);
        Assert.Equal(1, Player.CurrentBankStage);
        Assert.Equal(0, Player.CurrentPrestigeMoney);
        // The limit follows the price of the stage that is now next.
        Assert.Equal(3000, Game.UnlockMoneyLimit);
        Assert.True(bank.Parts[1].ActiveSelf);
        Assert.False(bank.Locks[0].ActiveSelf);
        Assert.True(bank.Locks[1].ActiveSelf);
        Assert.Contains(FakeAnalytics.Events, e => e.Name == "zone_unlocked" && (string)e.Parameters["name"] == "bank_1_zone1");
        Assert.Equal("3.0K", bank.Unlock.currencyText!.Value);

        while (Game.IsInteracting)
            Engine.Step();
        // ... and for 15 s after the cutscene.
        Assert.Equal(15f, Game.LastUnlocksDeposit - Kestle.Time.TimeSinceStart, 0.05f);
        // The player has not left the point, yet nothing is paid for almost a second after the
        // cutscene. Payment for the next stage then resumes by itself, starting again at 1.
        Seconds(0.9f);
        Assert.Equal(4900, Money);
        Seconds(0.2f);
        Assert.Equal(4900 - 1, Money);
    }

    [Fact]
    public void TheLastStageOfTheLastBankStartsNothingAndPaysNothingMore()
    {
        Start(record =>
        {
            record.CurrentBank = 2;
            record.CurrentBankStage = 0;
        }, 100, 200);
        // Cuts the second bank down to one stage priced 100, which makes it the last stage of the
        // last bank. The label is refreshed afterwards because the prices changed behind the
        // system's back.
        bank2.Bank.bankStages[0].Price = 100;
        bank2.Bank.bankStages.RemoveAt(1);
        Unlocks.UpdateUnlockLabel();
        Fund(1000);
        StandOnThePoint();

        Seconds(4f);
        Assert.Equal(900, Money);
        Assert.False(Game.IsUnlockingZone);
        Seconds(1.1f);
        // Steps onto the point again after the last stage is paid: no money may go and no cutscene
        // may start.
        StandOnThePoint();
        Seconds(2f);

        Assert.Equal(900, Money);
        Assert.Equal(2, Player.CurrentBank);
        Assert.False(Game.IsInteracting);
        Assert.True(bank2.Unlock.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARemotePriceReplacesOnlyItsOwnStageAndABadOneStopsThere()
    {
        Start(1000, 3000, 5000);
        var fetched = 0;
        LoadingUnlockSystem.OnStagePricesFetched += () => fetched++;

        // The stage number in the key counts from zero, so STAGE_1 replaces the second price and
        // leaves its neighbours alone.
        FakeRemoteConfig.Instance.Succeed(("BANK_1_STAGE_1", "3500"));
        Assert.Equal([1000, 3500, 5000], bank.Bank.bankStages.Select(stage => stage.Price));
        Assert.Equal(1, fetched);

        // Stages are read in order: 900 is taken, "lots" is not a number and ends the reading, so
        // the valid 100 for the third stage is never applied. The fetched event is not raised
        // either.
        FakeRemoteConfig.Instance.Succeed(("BANK_1_STAGE_0", "900"), ("BANK_1_STAGE_1", "lots"), ("BANK_1_STAGE_2", "100"));

        Assert.Equal([900, 3500, 5000], bank.Bank.bankStages.Select(stage => stage.Price));
        Assert.Equal(1, fetched);
        Assert.Equal(1000, Game.UnlockMoneyLimit);
    }

    [Fact]
    public void RemotePricesReachTheBankWhenTheServicesStartAfterTheLoadingSystems()
    {
        servicesStartLate = true;
        Start(1000, 3000, 5000);
        // The first fetch lands while the container is still starting; a later one after it has.
        FakeRemoteConfig.FetchedWhileStarting = new() { ["BANK_1_STAGE_0"] = "1200" };
        // Starts the services only now, after the loading systems, and the price set above arrives
        // during this call. The loader must pick it up without having seen a running service at
        // its own start.
        Tavrin.Core.Initialize();
        Assert.Equal([1200, 3000, 5000], bank.Bank.bankStages.Select(stage => stage.Price));
        Assert.Equal(1200, Game.UnlockMoneyLimit);

        // A fetch after the start must still get through, which shows that the loader keeps
        // listening after the first result.
        FakeRemoteConfig.Instance.Succeed(("BANK_1_STAGE_1", "3500"));

        Assert.Equal([1200, 3500, 5000], bank.Bank.bankStages.Select(stage => stage.Price));
    }

    [Fact]
    public void AStageOfPriceZeroHidesTheUnlockPoint()
    {
        // A first stage that costs nothing leaves nothing to pay, so the point is already inactive
        // right after the start.
        Start(0, 100);

        Assert.False(bank.Unlock.GameObject.ActiveSelf);
    }
}
