using Kestle;

/// <summary>One mission of <see cref="Brannoc.GameConfig.missions"/>: what it counts, its goal and its reward.</summary>
public class Mission : DataAsset
{
    /// <summary>Image of the mission panels.</summary>
    public string icon = "";

    /// <summary>Put into the description's format as {0}; may be empty.</summary>
    public string MainNumber = "";

    /// <summary>The mission's analytics name.</summary>
    public string TextDescription = "";

    /// <summary>What the mission counts.</summary>
    public MissionType type;

    /// <summary>The goal.</summary>
    public int count;

    public ItemType rewardType;
    public int rewardCount;

    /// <summary>Localization key of the target word put into the description when <see cref="MainNumber"/> is empty; may be empty.</summary>
    public string TargetLocalization = "";

    /// <summary>Localization key of the description's format.</summary>
    public string FormatLocalization = "";

    /// <summary>The lowest bank index the mission starts from.</summary>
    public int RequiredBankLevel;
}
