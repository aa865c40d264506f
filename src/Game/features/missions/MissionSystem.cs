using Brannoc;
using Kestle;

/// <summary>
/// The fixed list of missions (<see cref="GameConfig.missions"/>): the current one counts its kind of
/// <see cref="MissionEvent"/> (deposits, upgrades bought), shows in the mini panel with a progress bar, offers its
/// claim once the goal is met, and the claim pays its reward and moves on. Reached through
/// <c>Bootstrap.GetSystem&lt;MissionSystem&gt;()</c>.
/// </summary>
/// <remarks>
/// Progress keeps counting past the goal until the claim, which drops the surplus. Missions wait for a tutorial
/// stage and each for a bank index. Main thread only.
/// </remarks>
public class MissionSystem : GameSystemWithScreen<MissionsScreenUI>, IIniting
{
    /// <summary>The tutorial stage from which missions are available.</summary>
    public int minTutorialStage = 8;

    private Action? claim;

    /// <summary>A mission was claimed (its reward paid).</summary>
    public static ClassEvent<Mission> OnMissionClaimed = new();

    public MissionsScreenUI Screen => screen;

    public void OnInit()
    {
        claim = OnMissionComplete;
        ListenUntilDestroyed(BankSystem.OnBankPrestige, CheckMissionOnStart);
        ListenUntilDestroyed(GameSignals.Hub.Get<MissionEvent>(), MissionEventListener);
        ListenUntilDestroyed(RobberySystem.OnRobberyStart, OnRobberyStart);
        ListenUntilDestroyed(RobberySystem.OnRobberyEnd, ShowMiniPanel);
        if (IsHaveMissions())
            CheckMissionOnStart();
        else
        {
            screen.HideMiniPanel();
            Debug.Log("No missions available!");
        }
    }

    /// <summary>A mission is left, its bank index is reached and the tutorial is far enough.</summary>
    public bool IsHaveMissions() =>
        player.missionIndex >= 0 && player.missionIndex < config.missions.Count
        && player.CurrentBank >= config.missions[player.missionIndex].RequiredBankLevel
        && player.TutorialStage >= minTutorialStage;

    /// <summary>The current mission, or null when none is available.</summary>
    public Mission? CurrentMission() => IsHaveMissions() ? config.missions[player.missionIndex] : null;

    /// <summary>The current mission's goal is met.</summary>
    public bool IsComplete() => CurrentMission() is { } mission && player.missionCount >= mission.count;

    /// <summary>Shows the mini panel for the current mission, or hides it when none is available.</summary>
    public virtual void CheckMissionOnStart()
    {
        if (CurrentMission() is not { } mission)
        {
            screen.HideMiniPanel();
            return;
        }
        screen.ShowMiniPanel(mission, player.missionCount >= mission.count, claim ??= OnMissionComplete);
        screen.SetProgress(Fill(mission));
    }

    /// <summary>Counts a signal of the current mission's kind; other kinds are ignored.</summary>
    public void MissionEventListener(MissionType type, int amount)
    {
        if (CurrentMission() is not { } mission || mission.type != type)
            return;
        var wasComplete = player.missionCount >= mission.count;
        player.missionCount = CounterMath.Add(player.missionCount, amount);
        screen.SetProgress(Fill(mission));
        // Shown complete once, when the goal is reached: later signals only count on.
        if (!wasComplete && player.missionCount >= mission.count)
            screen.ShowMiniPanel(mission, true, claim ??= OnMissionComplete);
    }

    /// <summary>
    /// The claim: only for a met goal, the index moves on before the reward is paid and both are saved together,
    /// so no second claim can pay the same mission again.
    /// </summary>
    public void OnMissionComplete()
    {
        if (CurrentMission() is not { } mission || player.missionCount < mission.count)
            return;
        using (Bootstrap.BatchSaves())
        {
            player.missionCount = 0;
            player.missionIndex++;
            SdkSystem.i?.SendMissionEvent(mission.TextDescription);
            GameSignals.Hub.Get<MissionCompletionEvent>().Dispatch(mission.rewardType, mission.rewardCount);
            Bootstrap.SaveGame();
        }
        OnMissionClaimed.Invoke(mission);
        CheckMissionOnStart();
    }

    /// <summary>A robbery slides the mini panel away until its end; the claim button stays as it is.</summary>
    private void OnRobberyStart(bool isRepelled) => HideMiniPanel();

    /// <summary>Slides the mini panel on screen (after a robbery, or when the bonus room's progress bar hides).</summary>
    public virtual void ShowMiniPanel() => screen.SlideMiniPanel(true);

    /// <summary>Slides the mini panel off screen (a robbery, or the bonus room's progress bar showing).</summary>
    public virtual void HideMiniPanel() => screen.SlideMiniPanel(false);

    private float Fill(Mission mission) =>
        player.missionCount <= 0 || mission.count <= 0 ? (player.missionCount > 0 ? 1f : 0f) : (float)player.missionCount / mission.count;
}
