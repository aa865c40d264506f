using Kestle;

namespace Brannoc;

/// <summary>
/// The runtime state of the running scene shared by every game system: activity flags, timers on the game clock,
/// modifiers and registries of scene objects. Made fresh by <see cref="Bootstrap"/> at every scene start; never saved.
/// </summary>
public sealed class GameData
{
    /// <summary>A fade of the full-screen fader is running.</summary>
    public bool IsFading;
    public bool IsShopMenuOpen;
    public bool IsLoansMenuOpen;
    public bool IsBonusMenuOpen;
    public bool IsCollectionMenuOpen;
    public bool IsUpgradesMenuOpen;
    public bool IsUpgradesHubMenuOpen;
    public bool IsUpgradesShopMenuOpen;
    public bool IsMinigameEndScreenOpen;
    public bool IsUnlockingZone;
    public bool IsBonusInProgress;
    public bool IsRobberyInProgress;
    public bool IsCollectionInProgress;

    /// <summary>The money and item counter panels by kind.</summary>
    public Dictionary<ItemType, ItemPanelUI> ItemPanels = [];

    /// <summary>Added to every deposit reward.</summary>
    public int ExtraItemReward;
    public bool IsMinigamesEnabled = true;
    public bool IsRestoredPurchases;

    /// <summary>Boosts now running.</summary>
    public HashSet<EBoostType> ActiveBoosts = [];

    /// <summary>The bank's current safety level, 0 to 3.</summary>
    public int SafetyLevel;

    /// <summary>Price of the current stage unlock.</summary>
    public int UnlockMoneyLimit;

    /// <summary>Income multiplier; its whole part multiplies deposits and popups.</summary>
    public float IncomeModifier = 1f;

    /// <summary>Game-clock time before which no client spawns.</summary>
    public float NextClientDelay;

    /// <summary>Game-clock time before which no robbery starts.</summary>
    public float NextRobberyDelay;

    /// <summary>Game-clock time before which no loan applicant comes.</summary>
    public float NextApplicantDelay;

    /// <summary>Game-clock time until which robberies wait after an unlock payment.</summary>
    public float LastUnlocksDeposit;

    /// <summary>Game-clock time before which drop zones stay idle after a collection.</summary>
    public float DropzoneExtraDelay;

    /// <summary>The player, found by the input system when it initializes.</summary>
    public PlayerComponent? PlayerComponent;

    /// <summary>The player's scene node.</summary>
    public Transform? PlayerTransform;

    /// <summary>Item kinds clients may bring.</summary>
    public HashSet<ScriptableItem> AllowedItems = [];

    /// <summary>Placement of the rewarded video now requested; a reward is granted only while it still names the requester's.</summary>
    public string? AdvertPlacement;

    /// <summary>Seconds between interstitials.</summary>
    public float InterstitialCooldown = 60f;
    public bool ReviewMode;

    /// <summary>The player is in a menu, cut-scene or interaction; input is ignored.</summary>
    public bool IsInteracting;
    public bool IsInteractingNpc;
    public bool IsPlayingMinigame;
    public bool IsShowingMinigameInterstitial = true;

    /// <summary>The scene's upgradables by title.</summary>
    public Dictionary<string, UpgradeComponent> UpgradablesData = [];

    /// <summary>The scene's printing machines by entity name; the newest machine of a name wins.</summary>
    public Dictionary<string, MachineryComponent> MachineryData = [];

    /// <summary>Named scene objects registered as hints.</summary>
    public Dictionary<string, GameObject> GameObjects = [];

    /// <summary>The loaded bank's scene root; set by each bank load.</summary>
    public BankComponent? BankComponent;

    /// <summary>The bank's level as the security system counts it.</summary>
    public float BankLevel;

    public bool IsBoostsActive() => ActiveBoosts.Count > 0;
}
