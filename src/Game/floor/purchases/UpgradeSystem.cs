using Brannoc;
using Kestle;

/// <summary>
/// Sells the single upgrade of the zone the player stands in, through the sliding upgrade panel, and owns the
/// writing of every upgrade level into the saved record (<see cref="SaveUpgrades"/>).
/// </summary>
/// <remarks>
/// The panel is open from zone entry to zone exit or <see cref="CloseWindow"/> (maximum reached, zone hidden);
/// <see cref="GetSelectedUpgrade"/> is set exactly while it is open. Entries are ignored while the player interacts
/// or a robbery runs. Main thread only.
/// </remarks>
public class UpgradeSystem : UpgradePurchaseSystem<UpgradesScreenUI>
{
    private UpgradeComponent? selectedUpgrade;

    /// <summary>Raised after every save of upgrade levels.</summary>
    public static ClassEvent OnUpgradesSaved = new();

    public UpgradeComponent? GetSelectedUpgrade() => selectedUpgrade;

    public override void OnInit()
    {
        base.OnInit();
        screen.UpgradeAction = Purchase;
    }

    /// <summary>
    /// Writes the raw level of every active upgrade into <see cref="PlayerData.UpgradeData"/> by unique id, saves,
    /// raises <see cref="OnUpgradesSaved"/> and recomputes the extra item reward. Upgrades of inactive scene parts
    /// are not written; their slots keep what they held.
    /// </summary>
    public void SaveUpgrades()
    {
        UpgradeLevels.WriteInto(player.UpgradeData);
        Bootstrap.SaveGame();
        OnUpgradesSaved.Invoke();
        ProgressionSystem.i?.RecalculateExtraReward();
    }

    /// <summary>
    /// Saves a level given for free (a milestone) with the record: that upgrade's level alone is written (see
    /// <see cref="UpgradeLevels.WriteOne"/>), then the game is saved. Just saves when there is no upgrade system.
    /// </summary>
    public static void SaveGrantedLevel(UpgradeComponent upgrade)
    {
        if (Bootstrap.Systems.Contains(typeof(UpgradeSystem)))
            UpgradeLevels.WriteOne(upgrade, Bootstrap.GetSystem<UpgradeSystem>().player.UpgradeData);
        Bootstrap.SaveGame();
    }

    /// <summary>Closes the panel.</summary>
    public void CloseWindow()
    {
        selectedUpgrade = null;
        game.IsUpgradesMenuOpen = false;
        screen.HidePanel();
    }

    /// <summary>The player entered the zone of <paramref name="upgrade"/>: its panel opens.</summary>
    public void OnZoneEnter(UpgradeComponent upgrade)
    {
        if (game.IsInteracting || game.IsRobberyInProgress)
            return;
        selectedUpgrade = upgrade;
        game.IsUpgradesMenuOpen = true;
        screen.ShowPanel(upgrade);
    }

    public void OnZoneExit(UpgradeComponent upgrade) => CloseWindow();

    /// <summary>The panel's buy press: money when the player can pay, else a video; the panel closes once the offer is gone.</summary>
    public void Purchase()
    {
        if (selectedUpgrade is not { } upgrade || upgrade.IsMaxed())
            return;
        if (TryBuyWithMoney(upgrade))
        {
            screen.RebuildPanelData();
            screen.ButtonFeedback();
            CountForMissions(upgrade);
        }
        CloseWhenGone(upgrade);
    }

    protected override void OnVideoGranted()
    {
        if (selectedUpgrade is not { } upgrade)
            return;
        Grant(upgrade, "ad", 0);
        CountForMissions(upgrade);
        if (!CloseWhenGone(upgrade))
        {
            screen.RebuildPanelData();
            screen.ButtonFeedback();
        }
    }

    protected override void OnEnable()
    {
        Listen(UpgradezoneComponent.UpgradeZoneEnter, OnZoneEnter);
        Listen(UpgradezoneComponent.UpgradeZoneExit, OnZoneExit);
    }

    // A hidden zone never reports the player leaving, so the panel closes itself once its upgrade is maxed or its zone gone.
    private bool CloseWhenGone(UpgradeComponent upgrade)
    {
        var zone = upgrade.GetZone();
        if (!upgrade.IsMaxed() && (zone is null || zone.GameObject.ActiveInHierarchy))
            return false;
        CloseWindow();
        return true;
    }

}
