using Kestle;

/// <summary>
/// The designer record of one item kind, shared by reference by every item object of the kind. Deposit and
/// collection rewards may be replaced from remote configuration at run time.
/// </summary>
public class ScriptableItem : DataAsset
{
    /// <summary>Display name; replaced at load by the localized <see cref="NameKey"/> when that is set.</summary>
    public new string Name = "";

    /// <summary>Money paid for one item put into a safe.</summary>
    public int DepositReward;

    /// <summary>Money per stored item paid at collection.</summary>
    public int CollectReward;

    public ItemType ItemType;

    /// <summary>Scene-object templates of the kind; the first is the item object's template.</summary>
    public List<GameObject> Models = [];

    /// <summary>Remote-configuration key of <see cref="DepositReward"/>.</summary>
    public string DepositRemoteName = "";

    /// <summary>Remote-configuration key of <see cref="CollectReward"/>.</summary>
    public string CollectRemoteName = "";

    /// <summary>The kind's counter panel is visible.</summary>
    public bool ShowInGui = true;

    /// <summary>Image of the counter panel.</summary>
    public string Icon = "";

    /// <summary>Large image for other screens.</summary>
    public string BigIcon = "";

    /// <summary>A counter panel is built for the kind.</summary>
    public bool CanLoad = true;

    /// <summary>Localization key of the name.</summary>
    public string NameKey = "";

    /// <summary>The item object's template, or null when the record lists none.</summary>
    public GameObject? GetTemplate() => Models.Count > 0 ? Models[0] : null;
}
