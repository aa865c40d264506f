/*
 * Checks the tutorial's content on the loaded game in two independent tests. The first reads the
 * step list, the no-skip stages and the jump table straight from the tutorial system without
 * stepping a frame. The second opens a bank's stages, steps the engine and looks up the marker
 * names in the game's object table, once per bank number.
 */
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Content;

/// <summary>The tutorial as the program loads it: its step list and jumps, and each bank's markers once its stages are open.</summary>
public sealed class TutorialContentTests : LoadedGameTest
{
    /// <summary>
    /// Kept by hand: a pointing step whose marker is not added here goes unchecked by the marker
    /// test.
    /// </summary>
    private static readonly string[] Markers =
    [
        CrowdPointingTutorialStep.Marker, SafePointingTutorialStep.Marker, SafeUpgradesPointingTutorialStep.Marker,
        CollectionZonePointingTutorialStep.Marker, UnlockPointingTutorialStep.Marker, PlayerUpgradesPointingTutorialStep.Marker,
        WorkerPointingTutorialStep.Marker, SecurityUpgradePointingTutorialStep.Marker, LoansDeskPointingTutorialStep.Marker,
        LoansPilePointingTutorialStep.Marker, PrestigePointingTutorialStep.Marker,
    ];

    [Fact]
    public void TheEighteenStepsStandInTheirOrderWithTheUnlockStepsAtFourAndNineAndEveryJumpTargetListed()
    {
        var tutorial = Bootstrap.GetSystem<TutorialSystem>();
        var steps = tutorial.Steps.Select(step => step.GetType()).ToList();

        Assert.Equal(18, steps.Count);
        Assert.Equal(typeof(SafePointingTutorialStep), steps[TutorialSystem.SafePointingStage]);
        Assert.Equal(typeof(UnlockPointingTutorialStep), steps[4]);
        Assert.Equal(typeof(UnlockPointingTutorialStep), steps[9]);
        Assert.Equal([4, 9], tutorial.noSkipStages);
        // Targets are matched by type name and must occur exactly once, so a jump to the unlock
        // step, which is listed twice, would fail here.
        Assert.All(tutorial.skippingArray, row => Assert.Single(steps, type => type.Name == row.SkipStep));
        Assert.Equal(["b1_zone1", "b1_zone2", "b1_zone4"], tutorial.skippingArray.Select(row => row.UnlockName));
        Assert.NotNull(tutorial.Arrow);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryMarkerTheStepsPointAtIsRegisteredInEachBank(int bankNumber)
    {
        if (bankNumber != 1)
            Bootstrap.GetSystem<BankSystem>().LoadBank(bankNumber);
        var game = Bootstrap.GetSystem<PlayerGameData>().GameData;
        // Read after the load, so the stage count and the parent check below use the bank under
        // test.
        var bank = game.BankComponent!;
        StageOpening.Open(Session.Engine, bank.GetMaxStages());
        Session.Engine.StepFrames(2);

        foreach (var marker in Markers)
        {
            Assert.True(game.GameObjects.TryGetValue(marker, out var place), $"no marker \"{marker}\" in bank {bankNumber}");
            Assert.True(place.Transform.IsChildOf(bank.Transform), $"\"{marker}\" is not bank {bankNumber}'s");
        }
    }
}
