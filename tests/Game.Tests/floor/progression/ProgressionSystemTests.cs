/*
 * Checks the extra item reward, which is the sum of the active upgrades' levels divided by a
 * divisor that a remote value can replace. The tests cover the plain calculation, the
 * recalculation after a save, and the remote path with its delay and its bad input. Where a remote
 * service is wanted, it is started before the bank.
 */
using Game.Tests.Floor.Support;

namespace Game.Tests.Floor.Progression;

public sealed class ProgressionSystemTests : BankFloorTest
{
    /// <summary>
    /// Integer division drops the remainder, so 47 / 10 gives 4 and 9 / 10 gives 0. A divisor of 0
    /// gives no reward instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(47, 10, 4)]
    [InlineData(9, 10, 0)]
    [InlineData(10, 10, 1)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 10, 0)]
    public void TheExtraRewardIsTheLevelSumDividedByTheLevelsPerUnit(int levelSum, int levelsPerUnit, int expected) =>
        Assert.Equal(expected, ProgressionSystem.ExtraRewardFor(levelSum, levelsPerUnit));

    [Fact]
    public void SavingUpgradesRecomputesTheRewardFromEveryActiveUpgradesVisibleLevel()
    {
        StartBank(typeof(UpgradeSystem), typeof(ProgressionSystem));
        ProgressionSystem.i!.levelsRequired = 10;
        MakeUpgrade("Cash I", uniqueId: 2, startingLevel: 30);
        MakeUpgrade("Speed", uniqueId: 0, startingLevel: 17);
        // The active levels give 30 + 17 = 47 and a reward of 4; counting this inactive upgrade
        // would make it 87 and the reward 8.
        MakeUpgrade("Hidden", uniqueId: 3, startingLevel: 40).GameObject.SetActive(false);

        // Nothing asks for the recalculation directly: saving the upgrades has to set it off.
        Brannoc.Bootstrap.GetSystem<UpgradeSystem>().SaveUpgrades();

        Assert.Equal(4, Game.ExtraItemReward);
        Assert.Contains("Recalculating extra reward! Will reward extra: 4", Log.Messages());
    }

    [Fact]
    public void TheRemoteDivisorTakesEffectFiveSecondsAfterItArrives()
    {
        FakeRemoteConfig.Start();
        StartBank(typeof(ProgressionSystem));
        var system = ProgressionSystem.i!;
        system.levelsRequired = 100;
        MakeUpgrade("Cash I", startingLevel: 20);
        // 20 / 100 rounds down to 0, a known start from which the later change to 2 can be seen.
        system.RecalculateExtraReward();
        Assert.Equal(0, Game.ExtraItemReward);

        FakeRemoteConfig.Instance.Succeed(("SELL_PROGRESSION", "10"));
        // One second in, the new divisor is already stored but the reward is still the old one;
        // only after the five-second delay does 20 / 10 = 2 apply.
        Seconds(1f);
        Assert.Equal(10, system.levelsRequired);
        Assert.Contains("[PROGRESSION SYSTEM] Received data from Firebase, its: 10", Log.Messages());
        Assert.Equal(0, Game.ExtraItemReward);
        Seconds(5f);

        Assert.Equal(2, Game.ExtraItemReward);
    }

    [Theory]
    [InlineData("ten")]
    [InlineData("1.5")]
    public void ARemoteDivisorThatIsNotAnIntegerChangesNothingAndSchedulesNoRecalculation(string text)
    {
        FakeRemoteConfig.Start();
        StartBank(typeof(ProgressionSystem));
        var system = ProgressionSystem.i!;
        system.levelsRequired = 7;

        FakeRemoteConfig.Instance.Succeed(("SELL_PROGRESSION", text));
        // Longer than the five-second delay, so a recalculation scheduled in spite of the bad text
        // would have been logged by now.
        Seconds(7f);

        Assert.Equal(7, system.levelsRequired);
        Assert.DoesNotContain(Log.Messages(), line => line.StartsWith("Recalculating", StringComparison.Ordinal));
        Assert.Single(Errors);
    }

    [Fact]
    public void WithoutARemoteServiceTheDesignerDivisorStands()
    {
        StartBank(typeof(ProgressionSystem));

        Assert.Equal(0, ProgressionSystem.i!.levelsRequired);
        // The condition is written out so that a failure prints the logged errors.
        Assert.True(Errors.Count == 0, string.Join(" | ", Errors));
    }
}
