/*
 * Tables for the launcher's pure rules: the gates that can stop a launch, the reward for a safe's
 * level, the share left after declining the video, and the reward label. Each case calls a static
 * method on plain data, so no scene or engine step is needed.
 */
using Brannoc;

namespace Game.Tests.Features.Minigames;

public sealed class MinigameRulesTests
{
    /// <summary>
    /// Blocked rows often break later gates too, which proves the order: the boost row also has
    /// stage 0, a running minigame, the switch off and both timers at 99, yet gives BoostActive.
    /// Stage 3 blocks and stage 4 passes; a timer of 10 passes at time 10, while 10.01 does not.
    /// </summary>
    [Theory]
    // boost, tutorial stage, playing, enabled, own timer, global next, now => the first gate that holds
    [InlineData(false, 4, false, true, 0f, 10f, 10f, MinigameGate.Open)]
    [InlineData(true, 0, true, false, 99f, 99f, 10f, MinigameGate.BoostActive)]
    [InlineData(false, 3, true, false, 99f, 99f, 10f, MinigameGate.TutorialStage)]
    [InlineData(false, 4, true, false, 99f, 99f, 10f, MinigameGate.MinigameRunning)]
    [InlineData(false, 9, false, false, 99f, 99f, 10f, MinigameGate.VisitorVisit, true)]
    [InlineData(false, 9, false, false, 99f, 99f, 10f, MinigameGate.FloorHeld, false, true)]
    [InlineData(false, 9, false, false, 99f, 99f, 10f, MinigameGate.Disabled)]
    [InlineData(false, 9, false, true, 10.01f, 99f, 10f, MinigameGate.OwnCooldown)]
    [InlineData(false, 9, false, true, 10f, 10.01f, 10f, MinigameGate.GlobalCooldown)]
    public void GatesAreTestedInOrderAndATimeEqualToNowPasses(
        bool boost, int stage, bool playing, bool enabled, float ownTimer, float next, float now, MinigameGate expected, bool visit = false, bool held = false)
    {
        var game = new GameData { IsPlayingMinigame = playing, IsMinigamesEnabled = enabled, IsInteractingNpc = visit, IsInteracting = held };
        // Even a default entry in the list is enough to close the gate.
        if (boost)
            game.ActiveBoosts.Add(default);
        var player = new PlayerData { TutorialStage = stage };

        Assert.Equal(expected, MinigameGates.Check(game, player, ownTimer, next, now));
    }

    /// <summary>
    /// Level 5 pays 500 + 3 × 300 = 1400; levels 0 to 2 stay at 500.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(1, 500)]
    [InlineData(2, 500)]
    [InlineData(3, 800)]
    [InlineData(5, 1400)]
    public void EachSafePays500And300PerLevelAboveTwo(int level, int reward) =>
        Assert.Equal(reward, MinigameReward.ForLevel(level));

    /// <summary>
    /// The division drops the remainder: 7 leaves 1, and any amount below 5, such as 4, leaves
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(3200, 640)]
    [InlineData(7, 1)]
    [InlineData(4, 0)]
    public void NoThanksLeavesAnIntegerFifth(int amount, int left) => Assert.Equal(left, MinigameReward.AfterNoThanks(amount));

    [Theory]
    [InlineData(0, "$00")]
    [InlineData(640, "$640")]
    [InlineData(12345, "$12,345")]
    public void TheRewardLabelHasThousandsSeparatorsAndAtLeastTwoDigits(int amount, string label) =>
        Assert.Equal(label, MinigamesScreenUI.Format(amount));
}
