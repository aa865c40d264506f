/// <summary>A designer growth record: the value growth per level of every upgrade with <see cref="Tag"/>, and its remote key.</summary>
[Serializable]
public sealed class UpgradeGrowthData
{
    public EGrowthTag Tag;

    /// <summary>Remote-configuration key that replaces <see cref="GrowthAmount"/>.</summary>
    public string RemoteName = "";

    public int GrowthAmount;
}
