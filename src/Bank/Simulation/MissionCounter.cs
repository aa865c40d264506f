namespace Bank.Simulation;

/// <summary>Counts the missions claimed and the boosts run per kind while attached.</summary>
public sealed class MissionCounter
{
    private readonly int[] boosts = new int[Enum.GetValues<EBoostType>().Length];

    public int MissionsClaimed { get; private set; }

    /// <summary>Money the claimed missions paid.</summary>
    public long MissionRewards { get; private set; }

    /// <summary>Boosts started, by kind (index: the kind's value).</summary>
    public IReadOnlyList<int> BoostsRun => boosts;

    public void Attach()
    {
        Detach();
        MissionSystem.OnMissionClaimed += CountMission;
        BoostsSystem.OnBoostStarted += CountBoost;
    }

    public void Detach()
    {
        MissionSystem.OnMissionClaimed -= CountMission;
        BoostsSystem.OnBoostStarted -= CountBoost;
    }

    private void CountMission(Mission mission)
    {
        MissionsClaimed++;
        if (mission.rewardType == ItemType.Salary)
            MissionRewards += mission.rewardCount;
    }

    private void CountBoost(EBoostType kind) => boosts[(int)kind]++;
}
