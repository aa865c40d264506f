namespace Bank.Simulation;

/// <summary>Counts the missions claimed, the boosts run per kind, and the skins' videos and changes while attached.</summary>
public sealed class MissionCounter
{
    private readonly int[] boosts = new int[Enum.GetValues<EBoostType>().Length];

    public int MissionsClaimed { get; private set; }

    /// <summary>Money the claimed missions paid.</summary>
    public long MissionRewards { get; private set; }

    /// <summary>Boosts started, by kind (index: the kind's value).</summary>
    public IReadOnlyList<int> BoostsRun => boosts;

    /// <summary>Videos watched towards skins.</summary>
    public int SkinVideos { get; private set; }

    /// <summary>Times the player put on another skin.</summary>
    public int SkinsWorn { get; private set; }

    private int worn;

    public void Attach()
    {
        Detach();
        MissionSystem.OnMissionClaimed += CountMission;
        BoostsSystem.OnBoostStarted += CountBoost;
        SkinSystem.OnSkinVideoWatched += CountSkinVideo;
        SkinSystem.OnSkinChanged += CountSkin;
    }

    public void Detach()
    {
        MissionSystem.OnMissionClaimed -= CountMission;
        BoostsSystem.OnBoostStarted -= CountBoost;
        SkinSystem.OnSkinVideoWatched -= CountSkinVideo;
        SkinSystem.OnSkinChanged -= CountSkin;
    }

    private void CountMission(Mission mission)
    {
        MissionsClaimed++;
        if (mission.rewardType == ItemType.Salary)
            MissionRewards += mission.rewardCount;
    }

    private void CountBoost(EBoostType kind) => boosts[(int)kind]++;

    private void CountSkinVideo(int skin) => SkinVideos++;

    /// <summary>The start's wearing of the saved skin (skin 0 in a fresh game) is no change.</summary>
    private void CountSkin(int skin)
    {
        if (skin != worn)
            SkinsWorn++;
        worn = skin;
    }
}
