/*
 * Runs the mission system on a test floor with two configured missions, and checks progress,
 * claiming and the mini panel together. Progress arrives as MissionEvent signals through the
 * game's hub. The system keeps it in the player's missionIndex and missionCount, and the screen
 * shows the result. Each test begins with StartMissions, which sets the player's state only after
 * the floor has started and then has the system check its mission against that state.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Missions;

public sealed class MissionSystemTests : FloorTest
{
    private MissionSystem Missions => Bootstrap.GetSystem<MissionSystem>();

    private MissionsScreenUI Screen => UIManager.GetUIScreen<MissionsScreenUI>();

    /// <summary>
    /// The two missions differ in what they need: the first has no bank requirement, while the
    /// second needs bank index 1. Reaching the second therefore shows how a mission waits for its
    /// bank.
    /// </summary>
    private static readonly GameConfig Config = new()
    {
        missions =
        [
            new Mission { TextDescription = "gold_5", type = MissionType.Gold, count = 5, rewardType = ItemType.Salary, rewardCount = 300, FormatLocalization = "Deposit {0} gold", MainNumber = "5" },
            new Mission { TextDescription = "worker_1", type = MissionType.Worker, count = 1, rewardType = ItemType.Salary, rewardCount = 500, RequiredBankLevel = 1 },
        ],
    };

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Config = Config;
        scene.Screen(EGamestate.Missions, typeof(MissionsScreenUI), screen => Build((MissionsScreenUI)screen));
        gameplay.WithScreens(EGamestate.Missions);
    }

    /// <summary>
    /// The player exists only once the floor has started, so stage and bank are set afterwards, and
    /// CheckMissionOnStart then makes the system take them in. The defaults leave the first mission
    /// available.
    /// </summary>
    private void StartMissions(int tutorialStage = 8, int bank = 0)
    {
        FakeAnalytics.Start();
        StartFloor(typeof(MissionSystem));
        Player.TutorialStage = tutorialStage;
        Player.CurrentBank = bank;
        Missions.CheckMissionOnStart();
    }

    private static void Signal(MissionType type, int amount = 1) => GameSignals.Hub.Get<MissionEvent>().Dispatch(type, amount);

    /// <summary>
    /// Stage 7 is one too early. Index 2 lies past the last of the two missions. Index 1 is refused
    /// at bank 0 and accepted at bank 1.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 0, true)]
    [InlineData(7, 0, 0, false)]
    [InlineData(8, 2, 0, false)]
    [InlineData(8, 1, 0, false)]
    [InlineData(8, 1, 1, true)]
    public void AMissionIsAvailableFromTheTutorialStageAndItsBankWhileOneIsLeft(int tutorialStage, int index, int bank, bool available)
    {
        StartMissions(tutorialStage, bank);
        Player.missionIndex = index;
        Missions.CheckMissionOnStart();
        Assert.Equal(available, Missions.IsHaveMissions());
        Assert.Equal(available, Screen.MiniPanel!.ActiveSelf);
        // A signal of the mission's own type counts only while the mission is available, so the
        // count also proves that a waiting mission gathers no progress in advance.
        Signal(index == 0 ? MissionType.Gold : MissionType.Worker);
        Assert.Equal(available ? 1 : 0, Player.missionCount);
    }

    [Fact]
    public void ProgressCountsPastTheGoalAndTheClaimPaysOnceAndMovesOn()
    {
        StartMissions();
        Assert.Equal("Deposit 5 gold", Screen.MiniMissionDescriptionText!.Value);
        // Money is not this mission's type and adds nothing, so the progress is 3 of 5 gold, or
        // 0.6.
        Signal(MissionType.Money, 3);
        Signal(MissionType.Gold, 3);
        Assert.Equal(0.6f, Screen.GetProgress(), 3);
        Assert.False(Screen.MiniMissionClaimButton!.GameObject.ActiveSelf);
        // The count goes on to 3 + 4 = 7 while the shown progress stops at 1. Reaching the goal
        // swaps the mini panel for the claim button.
        Signal(MissionType.Gold, 4);
        Assert.Equal(7, Player.missionCount);
        Assert.Equal(1f, Screen.GetProgress());
        Assert.False(Screen.MiniPanel!.ActiveSelf);
        Assert.True(Screen.MiniMissionClaimButton.GameObject.ActiveSelf);

        // The mini button pays nothing yet: it opens the banner, whose own claim button gives the
        // reward.
        Assert.True(Screen.MiniMissionClaimButton.Press());
        Assert.True(Screen.IsBannerShown());
        Assert.Equal("Get: 300$", Screen.MissionRewardText!.Value);
        var claimed = new List<string>();
        MissionSystem.OnMissionClaimed += mission => claimed.Add(mission.TextDescription);
        Assert.True(Screen.MissionClaimButton!.Press());
        // A second claim of the same banner (a double tap) finds the goal gone and pays nothing.
        Screen.MissionClaimButton.Press();
        Missions.OnMissionComplete();

        Assert.Equal(300, Items.GetItemAmount(ItemType.Salary));
        Assert.Equal(["gold_5"], claimed);
        // The count starts again from 0, so the two gold deposited beyond the goal are not carried
        // into the next mission.
        Assert.Equal((1, 0), (Player.missionIndex, Player.missionCount));
        Assert.Contains("\"missionIndex\":1", SavedText());
        Assert.Single(FakeAnalytics.Events, e => e.Name == "mission_complete" && (string)e.Parameters["name"] == "gold_5");
        // The next mission waits for bank index 1: the mini panel hides until a prestige.
        Assert.False(Screen.MiniPanel.ActiveSelf);
        Assert.False(Screen.IsBannerShown());
        Player.CurrentBank = 1;
        // Changing the bank index alone is not what the test relies on: the prestige event makes
        // the system look at the waiting mission again.
        BankSystem.OnBankPrestige.Invoke();
        Assert.True(Screen.MiniPanel.ActiveSelf);
    }

    [Fact]
    public void ARobberySlidesTheMiniPanelAwayAndBackLeavingTheClaimButton()
    {
        StartMissions();
        Engine.Step();
        // The resting position is read before the robbery starts, since both the slide away and
        // the return are measured against it.
        var shown = Screen.MiniPanelRect!.AnchoredPosition;
        RobberySystem.OnRobberyStart.Invoke(false);
        Engine.StepSeconds(0.5);
        Assert.Equal(shown.Y + MissionsScreenUI.MiniPanelDisplacement, Screen.MiniPanelRect.AnchoredPosition.Y, 1);
        // The goal is reached while the panel is moved away, and the claim button must still
        // appear and stay after the robbery ends.
        Signal(MissionType.Gold, 5);
        Assert.True(Screen.MiniMissionClaimButton!.GameObject.ActiveSelf);

        RobberySystem.OnRobberyEnd.Invoke();
        Engine.StepSeconds(1.5);
        Assert.Equal(shown, Screen.MiniPanelRect.AnchoredPosition);
        Assert.True(Screen.MiniMissionClaimButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Builds by hand the parts that the screen's fields refer to. The mini claim button hangs
    /// under the root, not under the mini panel, so hiding or sliding the panel does not take the
    /// button with it.
    /// </summary>
    private static void Build(MissionsScreenUI screen)
    {
        var root = screen.Transform.GetChild(0);
        screen.MissionPanel = UiParts.Element("Banner", root);
        screen.MissionDescriptionText = UiParts.Element("Description", screen.MissionPanel).GameObject.AddComponent<Text>();
        screen.MissionRewardText = UiParts.Element("Reward", screen.MissionPanel).GameObject.AddComponent<Text>();
        screen.MissionClaimButton = UiParts.MakeButton("Claim", screen.MissionPanel);
        screen.MiniPanelRect = UiParts.Element("Mini", root);
        screen.MiniPanel = screen.MiniPanelRect.GameObject;
        screen.MiniMissionDescriptionText = UiParts.Element("Text", screen.MiniPanelRect).GameObject.AddComponent<Text>();
        screen.ProgressBarImage = UiParts.Element("Bar", screen.MiniPanelRect).GameObject.AddComponent<Image>();
        screen.MiniMissionClaimButton = UiParts.MakeButton("Mini Claim", root);
        screen.rewardKey = "Get";
    }
}
