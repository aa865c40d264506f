/*
 * Checks how the safety level, from 0 to 3, follows from the bank's level and its security, and
 * what a change of it sets off. SafetyRules.Level holds the bare rule, and the security system
 * applies it to the upgrades in the scene plus the player's saved ExtraSafety, which is 1 in a new
 * record. The tests change an upgrade or ask for a target, have the system compute again, then
 * read the level, the raised events, the screen and the saved text.
 */
using Brannoc;
using Game.Tests.Features.Robbery;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Features.Security;

public sealed class SecurityTests : RobberyFloorTest
{
    /// <summary>
    /// The level is 2 plus security minus bank, rounded down and kept within 0 to 3. Security 11.5
    /// against bank 12 gives 1.5 and so 1, and security 30 would give 20 but stops at 3.
    /// </summary>
    [Theory]
    [InlineData(12f, 10f, 0)]
    [InlineData(12f, 11f, 1)]
    [InlineData(12f, 12f, 2)]
    [InlineData(12f, 13f, 3)]
    [InlineData(12f, 30f, 3)]
    [InlineData(0f, 1f, 3)]
    [InlineData(1f, 1f, 2)]
    [InlineData(12f, 10.5f, 0)]
    [InlineData(12f, 11.5f, 1)]
    public void TheLevelComparesTheBankWithItsSecurity(float bankLevel, float security, int level) =>
        Assert.Equal(level, SafetyRules.Level(bankLevel, security));

    /// <summary>
    /// Security 10 against bank 11 gives 1 without any extra, so the extra is the target minus 1.
    /// It can be negative: target 0 needs -1.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void AdjustingSetsTheExtraSafetyThatGivesTheTargetAndSavesIt(int target, int extra)
    {
        StartRobbery();
        MakeSecurityUpgrades(level: 10, bankLevel: 11);
        Security.UpdateBankLevel();
        Security.AdjustSafetyTo(target);
        Assert.Equal(extra, Player.ExtraSafety);
        Assert.Equal(target, Game.SafetyLevel);
        Assert.Contains($"\"ExtraSafety\":{extra}", SavedText());
    }

    [Fact]
    public void ABankOfTwelveWithSecurityTenIsAtRiskUntilAdjustedToTheTop()
    {
        StartRobbery();
        MakeSecurityUpgrades(level: 10, bankLevel: 12);
        Security.UpdateBankLevel();
        Assert.Equal(12f, Game.BankLevel);
        // The new record's extra of 1 counts: 10 + 1 against 12 gives 1, where security 10 alone
        // would give 0.
        Assert.Equal(1, Game.SafetyLevel);
        Security.AdjustSafetyTo(3);
        Assert.Equal((3, 3), (Player.ExtraSafety, Game.SafetyLevel));
        // A target above the top is treated as 3, so the extra does not grow past what level 3
        // needs.
        Security.AdjustSafetyTo(7);
        Assert.Equal((3, 3), (Player.ExtraSafety, Game.SafetyLevel));
    }

    [Fact]
    public void ADropIsReportedShownAndMournedByTheGuards()
    {
        StartRobbery();
        var guard = MakeGuard(System.Numerics.Vector3.Zero);
        MakeSecurityUpgrades(level: 10, bankLevel: 9);
        var changes = new List<int>();
        var drops = new List<int>();
        SecuritySystem.OnSecurityChanged += changes.Add;
        SecurityScreenUI.OnSecurityDropped += drops.Add;
        // The clock passes SecurityEventDelay before the first computation, so both changes in
        // this test fall after that delay.
        StepSeconds(SdkSystem.SecurityEventDelay + 0.1f);
        Security.UpdateBankLevel();
        StepSeconds(0.2f);
        // The scene's first computation counts as a change and as a drop.
        Assert.Equal([3], changes);
        Assert.Equal([3], drops);
        Assert.Equal("ui.security.good", SecurityScreen.GetLabel());
        Assert.True(SecurityScreen.IsPanelShown());
        // Two more bank levels: from 2 down to 0.
        UpgradeComponent.Hashset.First(u => u.title == "Safe").bankValue = 13f / 4f;
        Security.UpdateBankLevel();
        Assert.Equal([3, 0], changes);
        // The change is raised within the update, but the screen raises its drop a moment later,
        // so the list is still the old one here.
        Assert.Equal([3], drops);
        StepSeconds(0.15f);
        Assert.Equal([3, 0], drops);
        Assert.Equal("ui.security.bad", SecurityScreen.GetLabel());
        Assert.True(SecurityScreen.IsWarning());
        Assert.Contains(("Guard", ReactionType.Sad), Reactions);
        // Analytics gets the level plus one: 3 goes out as "4" and 0 as "1", each of them twice.
        Assert.Equal(["4", "4", "1", "1"], FakeAnalytics.Events.Where(e => e.Name == "security_level_changed").Select(e => (string)e.Parameters["level"]));
        // No change: nothing is raised.
        Security.UpdateBankLevel();
        Assert.Equal([3, 0], changes);
        // The guard matters only by standing in the scene, where it shows the sad reaction.
        _ = guard;
    }

    [Fact]
    public void BoughtPerfectSecurityHoldsTheTopLevelForGood()
    {
        StartRobbery();
        MakeSecurityUpgrades(level: 2, bankLevel: 20);
        Security.UpdateBankLevel();
        // Security 2 plus 1 against bank 20 is far below zero and is held at level 0, the worst
        // start for the purchase.
        Assert.Equal(0, Game.SafetyLevel);
        var changes = new List<int>();
        SecuritySystem.OnSecurityChanged += changes.Add;
        PerfectSecurity.Grant(Player);
        Assert.Equal(3, Game.SafetyLevel);
        UpgradeComponent.Hashset.First(u => u.title == "Safe").bankValue = 10f;
        Security.UpdateBankLevel();
        Assert.Equal(3, Game.SafetyLevel);
        // Two entries of 3 show that the event is also raised when the level stays as it was.
        Assert.Equal([3, 3], changes);
        Assert.Contains("\"IsNoSecurityDrops\":true", SavedText());
    }

    [Fact]
    public void WithoutASecurityUpgradeNothingChanges()
    {
        StartRobbery();
        // No upgrades are made here, so a level set by hand must survive both calls, and the extra
        // must keep its starting value of 1.
        Game.SafetyLevel = 1;
        Security.UpdateBankLevel();
        Security.AdjustSafetyTo(3);
        Assert.Equal((1, 1), (Game.SafetyLevel, Player.ExtraSafety));
        Assert.False(SecurityScreen.IsPanelShown());
        // The purchase does not depend on an upgrade: it lifts the level to 3 even in this bare
        // scene.
        PerfectSecurity.Grant(Player);
        Assert.Equal(3, Game.SafetyLevel);
    }

    [Fact]
    public void TheWarningWindowOpensWithTheRobberyAndClosesFiveSecondsLater()
    {
        StartRobbery();
        // The event is raised directly, without a real robbery, so the window's text and timing
        // are tested apart from the robbery's own course.
        RobberySystem.OnRobberyStart.Invoke(true);
        Assert.True(SecurityScreen.IsWindowOpen());
        Assert.Equal("ui.security.window_good", SecurityScreen.GetWindowText());
        StepSeconds(SecurityScreenUI.WindowTime + 0.1f);
        Assert.False(SecurityScreen.IsWindowOpen());
    }
}
