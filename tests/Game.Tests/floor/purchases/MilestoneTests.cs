/*
 * Checks milestones, which raise an upgrade for free once certain levels or an amount of money are
 * reached. A test creates the upgrades and milestones, steps the engine so the milestones start,
 * then buys, raises or deposits and reads the resulting levels. A fulfilled milestone takes its
 * success upgrade up to its maximum, and that can fulfil another milestone in turn.
 */
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Purchases;

public sealed class MilestoneTests : BankFloorTest
{
    [Fact]
    public void ChainedLevelMilestonesBothCompleteWithinThePurchaseThatFulfilsThem()
    {
        FakeAnalytics.Start();
        StartBank(typeof(UpgradeSystem));
        var cash = MakeUpgrade("Cash I");
        var first = MakeUpgrade("Guard Post", uniqueId: 5, startingLevel: 0, maxLevel: 2, withZone: false);
        var second = MakeUpgrade("Alarm", uniqueId: 6, startingLevel: 0, maxLevel: 1, withZone: false);
        Milestone([(cash, 2)], first);
        // Needs level 2 of the first reward, which is that upgrade's maximum, so it can hold only
        // after the first milestone has done all its raises.
        Milestone([(first, 2)], second);
        Engine.Step();
        SetMoney(100);
        var system = Brannoc.Bootstrap.GetSystem<UpgradeSystem>();
        system.OnZoneEnter(cash);

        system.Purchase();

        Assert.Equal(2, first.GetLevel());
        Assert.Equal(1, second.GetLevel());
        // One event for the purchase, two for Guard Post going from 0 to 2 and one for Alarm going
        // from 0 to 1.
        Assert.Equal(["money", "milestone", "milestone", "milestone"], FakeAnalytics.Events.Select(e => (string)e.Parameters["upgrade_currency"]));
    }

    [Fact]
    public void AMoneyMilestoneReachedByADepositRaisesItsUpgradeWithoutTakingMoney()
    {
        StartBank(typeof(UpgradeSystem));
        var reward = MakeUpgrade("Bonus Desk", uniqueId: 7, startingLevel: 0, maxLevel: 1, withZone: false);
        var milestoneObject = new GameObject("Milestone");
        var milestone = milestoneObject.AddComponent<ReqMoneyComponent>();
        milestone.requiredAmount = 500;
        milestone.successUpgrade = reward;
        var label = new GameObject("Label");
        milestone.reqMoneyLabelUI = label.AddComponent<ReqMoneyLabelUI>();
        milestone.reqMoneyLabelUI.targetText = label.AddComponent<Text>();
        // The milestone starts without enough money, so the reward has to stay at 0 until the
        // deposit.
        Engine.Step();
        Assert.Equal(0, reward.GetLevel());

        Items.AddMoney(600);
        Seconds(0.5f);

        Assert.Equal(1, reward.GetLevel());
        // The full 600 is still there, since the 500 is a threshold and not a price.
        Assert.Equal(600, Money);
        // The label stops at the required amount although 600 is held.
        Assert.Equal("500/500", milestone.reqMoneyLabelUI.targetText.Value);
    }

    /// <summary>Guards a free level saved without its level: spending the money before any purchase lost it at the next start.</summary>
    [Fact]
    public void AMilestonesLevelReachesTheSavedLevelsAtOnce()
    {
        StartBank(typeof(UpgradeSystem));
        var reward = MakeUpgrade("Bonus Desk", uniqueId: 7, startingLevel: 0, maxLevel: 1, withZone: false);
        var milestone = new GameObject("Milestone").AddComponent<ReqMoneyComponent>();
        milestone.requiredAmount = 500;
        milestone.successUpgrade = reward;
        Engine.Step();

        Items.AddMoney(600);
        // Paid into a stage: no purchase writes the levels.
        Items.AddItem(ItemType.Salary, -600);

        Assert.Equal(1, reward.GetLevel());
        // The level stands at index 7, the upgrade's uniqueId, and the indexes below it are filled
        // with zeros.
        Assert.Contains("\"UpgradeData\":[0,0,0,0,0,0,0,1]", SavedText(), StringComparison.Ordinal);
    }

    /// <summary>Guards the endless chain of checks (and the stack it would overflow) of a success upgrade without a maximum.</summary>
    [Fact]
    public void ALevelMilestoneWhoseUpgradeHasNoMaximumFailsItsStartAndNeverRaisesIt()
    {
        StartBank(typeof(UpgradeSystem));
        var cash = MakeUpgrade("Cash I");
        // No maximum is passed, so a milestone that raises its reward to the maximum would have no
        // point at which to stop.
        var endless = MakeUpgrade("Guard Post", uniqueId: 5, startingLevel: 0, withZone: false);
        Milestone([(cash, 2)], endless);
        Engine.Step();
        Assert.Contains(Errors, error => error.Contains("no maximum level", StringComparison.Ordinal));

        // Takes cash to level 2 and so meets the requirement; the reward must still stay at 0,
        // because the milestone failed at its start.
        cash.ProgressUpgrade(true);

        Assert.Equal(0, endless.GetLevel());
    }

    [Fact]
    public void AnEmptyRequirementListHolds()
    {
        StartBank(typeof(UpgradeSystem));
        // No requirements are assigned, so there is nothing left unmet and the check gives true.
        var milestone = new GameObject("Milestone").AddComponent<ReqLevelComponent>();

        Assert.True(milestone.RequirementsHold());
    }

    /// <summary>
    /// Makes a milestone that raises `success` once all the listed upgrades have their levels. The
    /// fields are filled after the component is added, so callers step the engine afterwards to let
    /// it start with them.
    /// </summary>
    private static void Milestone((UpgradeComponent Upgrade, int Level)[] requirements, UpgradeComponent success)
    {
        var milestone = new GameObject("Milestone " + success.GetTitle()).AddComponent<ReqLevelComponent>();
        milestone.requiredLevels = [.. requirements.Select(r => new ReqLevelData { Upgrade = r.Upgrade, Level = r.Level })];
        milestone.successUpgrade = success;
    }
}
