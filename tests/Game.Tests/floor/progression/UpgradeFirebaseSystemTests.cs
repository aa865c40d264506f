/*
 * Checks how growth amounts reach upgrades by tag, first from the designer's records and then from
 * a remote fetch. Start prepares the fake remote service, the bank, three upgrades and two growth
 * records; a test then sends fetches and reads the progression values. The first valid fetch
 * settles the growth of every tagged upgrade, and later fetches change nothing. Waiting a second
 * after a fetch lets the engine handle it.
 */
using Brannoc;
using Game.Tests.Floor.Support;

namespace Game.Tests.Floor.Progression;

public sealed class UpgradeFirebaseSystemTests : BankFloorTest
{
    /// <summary>
    /// Set by Start, which each test calls first. xUnit makes a new instance per test, so they are
    /// not shared between tests.
    /// </summary>
    private UpgradeComponent cash = null!;
    private UpgradeComponent gold = null!;
    private UpgradeComponent plain = null!;

    private void Start()
    {
        FakeRemoteConfig.Start();
        StartBank(typeof(UpgradeFirebaseSystem));
        cash = MakeUpgrade("Cash I", withZone: false);
        cash.valueGrowthTag = EGrowthTag.CashSafe;
        gold = MakeUpgrade("Gold Bars I", withZone: false);
        gold.valueGrowthTag = EGrowthTag.GoldSafe;
        // Given no growth tag, so it keeps its own 5 throughout and shows that untagged upgrades
        // are left alone.
        plain = MakeUpgrade("Speed", withZone: false);
        var system = Bootstrap.GetSystem<UpgradeFirebaseSystem>();
        system.growthDatas =
        [
            new UpgradeGrowthData { Tag = EGrowthTag.CashSafe, RemoteName = "CASH_GROWTH", GrowthAmount = 10 },
            new UpgradeGrowthData { Tag = EGrowthTag.GoldSafe, RemoteName = "GOLD_GROWTH", GrowthAmount = 8 },
        ];
        // Initialized again with the records in place, as the loading state does with the designer's.
        system.OnInit();
    }

    [Fact]
    public void DesignerAmountsApplyFirstAndTheFirstRemoteFetchLocksEveryTaggedUpgrade()
    {
        Start();
        Assert.Equal(10f, cash.GetProgressionValue());
        Assert.Equal(8f, gold.GetProgressionValue());
        Assert.Equal(5f, plain.GetProgressionValue());

        // The fetch names only the cash amount: cash goes from 10 to 14 while gold keeps the
        // designer's 8.
        FakeRemoteConfig.Instance.Succeed(("CASH_GROWTH", "14"));
        Seconds(1f);
        Assert.Equal(14f, cash.GetProgressionValue());
        Assert.Equal(8f, gold.GetProgressionValue());
        Assert.Contains("Changed growth data for CashSafe safe to 14", Log.Messages());

        // Sends new amounts for both tags. Gold stays at 8 although no remote amount ever reached
        // it, so the lock covers all tags and not just those the first fetch named.
        FakeRemoteConfig.Instance.Succeed(("CASH_GROWTH", "20"), ("GOLD_GROWTH", "20"));
        Seconds(1f);

        Assert.Equal(14f, cash.GetProgressionValue());
        Assert.Equal(8f, gold.GetProgressionValue());
        Assert.Equal(5f, plain.GetProgressionValue());
    }

    [Fact]
    public void AnUpgradeOfAStageThatOpensLaterTakesTheGrowthInForce()
    {
        Start();
        var beforeFetch = MakeUpgrade("Cash II", withZone: false);
        beforeFetch.valueGrowthTag = EGrowthTag.CashSafe;
        // Stands for a new stage opening: the late upgrade takes the designer's 10, as no fetch
        // has come yet.
        BankComponent.OnUpgradesProgress.Invoke();
        Assert.Equal(10f, beforeFetch.GetProgressionValue());

        FakeRemoteConfig.Instance.Succeed(("CASH_GROWTH", "14"));
        Seconds(1f);
        var afterFetch = MakeUpgrade("Cash III", withZone: false);
        afterFetch.valueGrowthTag = EGrowthTag.CashSafe;
        var actions = 0;
        // Counting starts after cash has its 14, so neither the opening of another stage nor the
        // second fetch may touch it again.
        cash.UpgradeAction += (_, _) => actions++;
        BankComponent.OnUpgradesProgress.Invoke();
        FakeRemoteConfig.Instance.Succeed(("CASH_GROWTH", "20"));
        Seconds(1f);

        // The upgrade made after the fetch also has 14, so the remote amount is remembered and not
        // only applied to the upgrades present when it came.
        Assert.Equal((14f, 14f), (beforeFetch.GetProgressionValue(), afterFetch.GetProgressionValue()));
        Assert.Equal(0, actions);
    }

    [Fact]
    public void ARemoteAmountThatIsNotAnIntegerGivesNoUpgradeRemoteGrowth()
    {
        Start();

        // One unreadable amount discards the whole fetch: cash stays at 10 although its own 12 was
        // valid.
        FakeRemoteConfig.Instance.Succeed(("CASH_GROWTH", "12"), ("GOLD_GROWTH", "lots"));
        Seconds(1f);
        Assert.Equal(10f, cash.GetProgressionValue());
        // The failed fetch did not lock the growth, so this valid one still applies, and the only
        // error is the one from the first.
        FakeRemoteConfig.Instance.Succeed(("CASH_GROWTH", "12"));
        Seconds(1f);

        Assert.Equal(12f, cash.GetProgressionValue());
        Assert.Single(Errors);
    }

    [Fact]
    public void ARemoteFetchOnAnotherThreadIsHandledOnTheMainThread()
    {
        Start();
        // Managed thread ids are positive, so -1 remains only if the action never ran.
        var handledOn = -1;
        cash.UpgradeAction += (_, _) => handledOn = Environment.CurrentManagedThreadId;

        var fetch = new Thread(() => FakeRemoteConfig.Instance.Succeed(("CASH_GROWTH", "16")));
        fetch.Start();
        // The fetch has fully returned before any time passes on this thread, so the change can be
        // handled here, during Seconds.
        fetch.Join();
        Seconds(1f);

        Assert.Equal(16f, cash.GetProgressionValue());
        Assert.Equal(Environment.CurrentManagedThreadId, handledOn);
    }
}
