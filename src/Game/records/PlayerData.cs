namespace Brannoc;

/// <summary>
/// The player's saved progress: one record per install, shared by reference with every game system and saved
/// whole as compact JSON, its fields in this declaration order (which is the saved text's order).
/// </summary>
/// <remarks>
/// Defaults: the three settings on, <see cref="ExtraSafety"/> and <see cref="BonusRoomFreeUses"/> 1,
/// <see cref="NextCollectionTime"/> the current local time, <see cref="ItemData"/> five zeros, every other list
/// empty. A stored text is read over these defaults, so fields it lacks keep them.
/// </remarks>
public sealed class PlayerData
{
    public bool SoundEnabled = true;
    public bool MusicEnabled = true;
    public bool HapticsEnabled = true;

    /// <summary>Number of the current bank; loading turns 0 into 1.</summary>
    public int CurrentBank;
    public int CurrentBankStage;

    /// <summary>Money paid so far toward the next stage unlock.</summary>
    public int CurrentPrestigeMoney;
    public int CurrentSkin;

    /// <summary>The grown part of the client limit.</summary>
    public int ClientCapacity;
    public int ExtraSafety = 1;
    public int BonusRoomFreeUses = 1;
    public int InterstitialsType;
    public int InterstitialsConsumed;
    public bool IsReviewCompleted;
    public bool IsFirstLaunchDone;
    public bool IsPausedWithoutInternet;
    public bool IsNoAdsEnabled;
    public bool IsNoRvsEnabled;
    public bool IsFreeVipsEnabled;
    public bool IsNoSecurityDrops;
    public bool IsNoMoreRobberyCameraChange;
    public bool IsRichGuyPurchased;
    public bool IsBusinessGuyPurchased;
    public int TutorialStage;
    public bool TutorialCompleted;

    /// <summary>Written by the tutorial, never read; saved as "" while unset.</summary>
    public string? TutorialVersion;
    public int missionIndex;
    public int missionCount;
    public bool IsUpgradesMigrated;

    /// <summary>When the next collection becomes available, as a <see cref="PackedDateTime"/> text.</summary>
    public string NextCollectionTime = PackedDateTime.ToText(WallClock.Now);

    /// <summary>Counter per item kind: money 0, cash 1, gold 2, jewelry 3, securities 4.</summary>
    public List<int> ItemData = [0, 0, 0, 0, 0];

    /// <summary>Stored amount per storage, by the storage's unique id.</summary>
    public List<int> StorageData = [];

    /// <summary>Extra level per storage, by the storage's unique id.</summary>
    public List<int> StorageExtraLevels = [];

    /// <summary>Level per upgradable, by its unique id.</summary>
    public List<int> UpgradeData = [];

    /// <summary>The item definitions on the player's stack, bottom first; written on every change, never restored.</summary>
    public List<ScriptableItem> StackData = [];

    /// <summary>Per skin id.</summary>
    public List<SkinData> SkinsList = [];

    /// <summary>Per boost kind.</summary>
    public List<BoostData> BoostsList = [];

    /// <summary>Per shop item that stays bought.</summary>
    public List<PersistentPurchaseData> PersistentPurchasesList = [];

    /// <summary>Purchase tokens of consumables granted and not yet confirmed consumed (see <see cref="ConsumableGrants"/>).</summary>
    public List<string> GrantedPurchaseTokens = [];
}
