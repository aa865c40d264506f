using Brannoc;
using Kestle;

/// <summary>
/// The bank's safety level, 0 to 3: the bank level (every upgrade's bank value times its level) against the level of
/// the "Security" upgrade plus the saved adjustment. Keeps <see cref="GameData.SafetyLevel"/> current, shows it as a
/// coloured bar, and lets the guards react to changes.
/// </summary>
/// <remarks>
/// Recomputed only when upgrades are loaded or saved and on <see cref="AdjustSafetyTo"/>; the first computation of a
/// scene always counts as a change. Bought perfect security holds level 3 for good. Main thread only.
/// </remarks>
public class SecuritySystem : GameSystemWithScreen<SecurityScreenUI>
{
    public const string SecurityTitle = "Security";

    /// <summary>Seconds after creation during which changes show without animation.</summary>
    public const float QuietStart = 2f;

    /// <summary>Looks of levels 0 to 3.</summary>
    public List<SecurityLevel> securityLevels = [];

    /// <summary>Target of the debug <see cref="AdjustButton"/>.</summary>
    public int debugAdjust = 3;

    private int safetyLevel;
    private int oldLevel = 1000;
    private float nextPopup;

    /// <summary>The safety level was computed anew and counts as a change: the new level.</summary>
    public static ClassEvent<int> OnSecurityChanged = new();

    public int GetSafetyLevel() => safetyLevel;

    /// <summary>Recomputes the bank level, then the safety level.</summary>
    public void UpdateBankLevel()
    {
        var sum = 0f;
        foreach (var upgrade in UpgradeComponent.Hashset)
        {
            if (upgrade.GameObject.ActiveInHierarchy)
                sum += upgrade.GetBankValue() * upgrade.GetLevel();
        }
        game.BankLevel = MathF.Floor(sum);
        UpdateSecurityPanel();
    }

    /// <summary>Only with a "Security" upgradable in the loaded stages: the panel shows and the level is applied.</summary>
    public void UpdateSecurityPanel()
    {
        if (!game.UpgradablesData.ContainsKey(SecurityTitle))
            return;
        screen.ShowPanel();
        UpdateSafetyLevel(LevelLook(0));
    }

    public void UpdateSafetyLevel(SecurityLevel selectedLevel)
    {
        var security = game.UpgradablesData.TryGetValue(SecurityTitle, out var upgrade) && upgrade ? upgrade.GetLevel() : 0;
        var level = SafetyRules.Level(game.BankLevel, security + player.ExtraSafety);
        if (player.IsNoSecurityDrops)
            level = SafetyRules.MaxLevel;
        game.SafetyLevel = level;
        selectedLevel = LevelLook(level);
        if (level == oldLevel && !player.IsNoSecurityDrops)
            return;
        OnSecurityChanged.Invoke(level);
        if (nextPopup > Time.TimeSinceStart)
            screen.RebuildPopup(oldLevel, level, selectedLevel.FillAmount, selectedLevel.Color);
        else
            screen.PopupSecurity(oldLevel, level, selectedLevel.FillAmount, selectedLevel.Color);
        oldLevel = safetyLevel = game.SafetyLevel;
    }

    /// <summary>Sets the saved adjustment so that the level comes out at <paramref name="targetSafety"/> (0 to 3) and saves.</summary>
    public void AdjustSafetyTo(int targetSafety)
    {
        if (!game.UpgradablesData.TryGetValue(SecurityTitle, out var upgrade))
            return;
        if (SafetyRules.ExtraSafetyFor(targetSafety, game.BankLevel, upgrade ? upgrade.GetLevel() : 0) is { } extra)
            player.ExtraSafety = extra;
        UpdateSecurityPanel();
        Bootstrap.SaveGame();
    }

    /// <summary>A robbery began: the warning window, good when the guards will repel it.</summary>
    public void ShowPopup(bool isGood) => screen.ShowWindow(isGood);

    /// <summary>Debug: <see cref="AdjustSafetyTo"/> with <see cref="debugAdjust"/>.</summary>
    public void AdjustButton() => AdjustSafetyTo(debugAdjust);

    protected override void Awake() => nextPopup = Time.TimeSinceStart + QuietStart;

    protected override void OnEnable()
    {
        Listen(UpgradeSystem.OnUpgradesSaved, UpdateBankLevel);
        Listen(UpgradeHubSystem.OnUpgradesSaved, UpdateBankLevel);
        Listen(UpgradeShopSystem.OnUpgradesSaved, UpdateBankLevel);
        Listen(LoadingUpgradesSystem.OnUpgradesLoaded, UpdateBankLevel);
        Listen(RobberySystem.OnRobberyStart, ShowPopup);
        Listen(PerfectSecurity.OnGranted, GrantPerfectSecurity);
        Listen(OnSecurityChanged, SecurityAnalytics.Changed);
        Listen(SecurityScreenUI.OnSecurityDropped, SecurityAnalytics.Dropped);
    }

    private void GrantPerfectSecurity()
    {
        AdjustSafetyTo(SafetyRules.MaxLevel);
        // Without a "Security" upgradable in play the adjustment does nothing, but the bought level holds at once.
        game.SafetyLevel = SafetyRules.MaxLevel;
    }

    private SecurityLevel LevelLook(int level)
    {
        if (securityLevels.Count <= SafetyRules.MaxLevel)
            throw new InvalidOperationException($"'{Name}' needs {SafetyRules.MaxLevel + 1} security levels, not {securityLevels.Count}.");
        return securityLevels[level];
    }
}
