using Brannoc;
using Kestle;

/// <summary>
/// Loading-state system of the upgrades: pads the saved list of levels to <see cref="maxSlots"/> + 1 entries,
/// registers upgrades by title as they start, and applies the saved levels to the active upgrades by unique id
/// (each upgrade initialized once, then raised silently to its saved level).
/// </summary>
/// <remarks>
/// Until the bank raises stage events the saved levels are applied when this system initializes, to the upgrades
/// active then. Saved levels only raise levels, so applying them again changes nothing.
/// </remarks>
public sealed class LoadingUpgradesSystem : GameSystem, IIniting
{
    /// <summary>Highest slot index; the saved list holds one more entry than this.</summary>
    public int maxSlots = 16;

    private readonly Dictionary<int, UpgradeComponent> upgradesInLevel = [];

    /// <summary>Raised after the saved levels were applied; main thread.</summary>
    public static event Action? OnUpgradesLoaded;

    public void OnInit()
    {
        while (maxSlots >= player.UpgradeData.Count)
            player.UpgradeData.Add(0);
        UpdateUpgrades();
    }

    /// <summary>Maps the active upgrades by unique id (the later of two wins) and applies the saved levels.</summary>
    public void UpdateUpgrades()
    {
        upgradesInLevel.Clear();
        foreach (var upgrade in FindObjectsByType<UpgradeComponent>())
            upgradesInLevel[upgrade.GetUniqueID()] = upgrade;
        game.UpgradablesData.Clear();
        var saved = player.UpgradeData;
        for (var slot = 0; slot < saved.Count; slot++)
        {
            if (!upgradesInLevel.TryGetValue(slot, out var upgrade))
                continue;
            upgrade.InitializeUpgrades();
            upgrade.UpgradeToLevel(saved[slot], isSkippingAnimation: true);
            if (upgrade.IsAddingToGamedata())
                game.UpgradablesData.TryAdd(upgrade.GetTitle(), upgrade);
        }
        OnUpgradesLoaded?.Invoke();
    }

    /// <summary>Registers an upgrade under its title unless the title is taken.</summary>
    public void RegisterUpgrade(UpgradeComponent upgrade) => game?.UpgradablesData.TryAdd(upgrade.GetTitle(), upgrade);

    /// <summary>Debug: forgets the saved levels and saves.</summary>
    public void ResetData()
    {
        player.UpgradeData.Clear();
        Bootstrap.SaveGame();
    }

    public void ButtonClick() => ResetData();

    /// <summary>Clears the class-wide event. For tests.</summary>
    internal static void ResetStatics() => OnUpgradesLoaded = null;

    protected override void OnEnable() => Subscribe(true);

    protected override void OnDisable() => Subscribe(false);

    private void Subscribe(bool subscribe)
    {
        UpgradeComponent.OnStarted -= RegisterUpgrade;
        if (subscribe)
            UpgradeComponent.OnStarted += RegisterUpgrade;
    }
}
