/*
 * Checks that the missions' mini panel appears when a tutorial jump carries the player past the
 * stage that missions wait for. The scene gets one mission and a hand-built missions screen, and a
 * zone unlock then makes the jump.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Tutorial;

/// <summary>The tutorial beside the missions, whose mini panel waits for a tutorial stage.</summary>
public sealed class TutorialMissionsTests : TutorialTest
{
    private MissionsScreenUI MissionsScreen => UIManager.GetUIScreen<MissionsScreenUI>();

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        // One mission is enough: with an empty list the panel would have nothing to show after the
        // jump.
        scene.Config = new GameConfig
        {
            missions = [new Mission { TextDescription = "gold_5", type = MissionType.Gold, count = 5, rewardType = ItemType.Salary, rewardCount = 300 }],
        };
        scene.Screen(EGamestate.Missions, typeof(MissionsScreenUI), screen => Build((MissionsScreenUI)screen));
        // The gameplay state must list the missions screen, or the screen would not be part of
        // play.
        gameplay.WithScreens(EGamestate.Missions);
    }

    [Fact]
    public void AJumpPastTheMissionsStageBringsTheMissionsUp()
    {
        // Nine desk steps fill places 0 to 8, so the return step is at 9 and a jump from stage 2
        // skips several stages at once.
        string[] steps = [.. Enumerable.Repeat(nameof(LoansDeskPointingTutorialStep), 9), nameof(ReturnLoanTutorialStep)];
        StartTutorial(steps, ["b1_zone2>" + nameof(ReturnLoanTutorialStep)], r => r.TutorialStage = 2, typeof(MissionSystem));
        // Before the jump missions are closed, which shows that the panel comes up because of the
        // jump and not at the start.
        Assert.False(Bootstrap.GetSystem<MissionSystem>().IsHaveMissions());
        Assert.False(MissionsScreen.MiniPanel!.ActiveSelf);

        // The rule given above ties this zone to the return step, so the unlock moves the stage
        // from 2 to 9 without completing the steps between.
        Unlocks.OnZoneUnlocked.Invoke("b1_zone2");

        Assert.Equal(9, Player.TutorialStage);
        Assert.True(MissionsScreen.MiniPanel.ActiveSelf);
    }

    /// <summary>
    /// Gives the screen the parts its fields refer to. The panel's object is taken from its own
    /// rectangle, so both fields describe the same element and the visibility check sees the real
    /// panel.
    /// </summary>
    private static void Build(MissionsScreenUI screen)
    {
        var root = screen.Transform.GetChild(0);
        screen.MissionPanel = UiParts.Element("Banner", root);
        screen.MissionClaimButton = UiParts.MakeButton("Claim", screen.MissionPanel);
        screen.MiniPanelRect = UiParts.Element("Mini", root);
        screen.MiniPanel = screen.MiniPanelRect.GameObject;
        screen.ProgressBarImage = UiParts.Element("Bar", screen.MiniPanelRect).GameObject.AddComponent<Image>();
        screen.MiniMissionClaimButton = UiParts.MakeButton("Mini Claim", root);
        screen.rewardKey = "Get";
    }
}
