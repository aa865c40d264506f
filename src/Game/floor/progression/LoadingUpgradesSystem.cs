using Brannoc;
using Kestle;

/// <summary>
/// Loading-state system that pads the saved upgrade levels to <see cref="maxSlots"/> + 1 slots, registers upgrades by
/// title, and, each time a stage's scene parts become active, raises the upgrades found there to their saved levels.
/// </summary>
/// <remarks>
/// Saved levels only raise levels, so applying them again at a later stage changes nothing for upgrades already at
/// or above them. Main thread only.
/// </remarks>
public class LoadingUpgradesSystem : GameSystem, IIniting
{
    /// <summary>Highest slot index; the saved list holds one more entry than this.</summary>
    public int maxSlots = 16;

    private readonly Dictionary<int, UpgradeComponent> upgradesInLevel = [];

    /// <summary>Raised after saved levels were applied.</summary>
    public static ClassEvent OnUpgradesLoaded = new();

    public void OnInit()
    {
        var levels = player.UpgradeData;
        while (levels.Count <= maxSlots)
            levels.Add(0);
        ListenUntilDestroyed(BankComponent.OnUpgradesProgress, UpdateUpgrades);
    }

    /// <summary>Registers <paramref name="upgrade"/> in the shared upgradables under its title unless the title is taken.</summary>
    public void RegisterUpgrade(UpgradeComponent upgrade)
    {
        // Upgrades that start before the shared records are injected register when saved levels are applied.
        if (game is not null)
            game.UpgradablesData.TryAdd(upgrade.GetTitle(), upgrade);
    }

    /// <summary>Applies the saved levels to the active upgrades.</summary>
    public void UpdateUpgrades()
    {
        FillDictionary();
        LoadUpgradesData();
    }

    /// <summary>The active upgrades by unique id; of two with one id the one met later wins.</summary>
    public void FillDictionary()
    {
        upgradesInLevel.Clear();
#pragma warning disable RS0030 // scene-wide find once per stage or bank load
        foreach (var upgrade in FindObjectsByType<UpgradeComponent>())
#pragma warning restore RS0030
            upgradesInLevel[upgrade.GetUniqueID()] = upgrade;
    }

    /// <summary>
    /// Rebuilds the shared upgradables: each mapped upgrade with a saved slot is initialized once and raised silently to
    /// its saved level, and re-registered by title when it asks to be; then <see cref="OnUpgradesLoaded"/>.
    /// </summary>
    public void LoadUpgradesData()
    {
        game.UpgradablesData.Clear();
        var levels = player.UpgradeData;
        for (var slot = 0; slot < levels.Count; slot++)
        {
            if (!upgradesInLevel.TryGetValue(slot, out var upgrade))
                continue;
            upgrade.InitializeUpgrades();
            upgrade.UpgradeToLevel(levels[slot], true);
            if (upgrade.IsAddingToGamedata())
                game.UpgradablesData.TryAdd(upgrade.GetTitle(), upgrade);
        }
        OnUpgradesLoaded.Invoke();
    }

    /// <summary>Debug: forgets every saved level and saves.</summary>
    public void ResetData()
    {
        player.UpgradeData.Clear();
        Bootstrap.SaveGame();
    }

    public void ButtonClick() => ResetData();

    protected override void OnEnable()
    {
        Listen(UpgradeComponent.OnStarted, RegisterUpgrade);
    }

}
