using Brannoc;
using Kestle;

/// <summary>
/// A level milestone: once every listed upgrade reaches its required visible level, <see cref="successUpgrade"/>
/// rises for free, one level per check, up to its maximum (each step raises the level event, which checks again).
/// </summary>
/// <remarks>
/// Saves the level it gives with the record (<see cref="UpgradeSystem.SaveGrantedLevel"/>), also while saved levels
/// are applied. <see cref="successUpgrade"/> must have a maximum level: a milestone whose
/// upgrade has none fails its start and never checks. Main thread only.
/// </remarks>
public class ReqLevelComponent : Behaviour
{
    public List<ReqLevelData> requiredLevels = [];

    public UpgradeComponent? successUpgrade;

    /// <summary>Raises <see cref="successUpgrade"/> one level when the requirements hold; the upgrade passed in is not looked at.</summary>
    public void AttempUnlock(UpgradeComponent? upgrade)
    {
        if (!RequirementsHold() || !successUpgrade || successUpgrade!.IsMaxed())
            return;
        SdkSystem.i?.SendEvent(successUpgrade, "milestone");
        successUpgrade.ProgressUpgrade(false);
        UpgradeSystem.SaveGrantedLevel(successUpgrade);
    }

    /// <summary>Every record's upgrade is at least at its level; an empty list holds.</summary>
    public bool RequirementsHold()
    {
        var holds = true;
        foreach (var record in requiredLevels)
            holds &= record.Upgrade && record.Upgrade!.GetLevel() >= record.Level;
        return holds;
    }

    /// <exception cref="InvalidOperationException">The success upgrade has no maximum level.</exception>
    protected override void Start()
    {
        // Each level step checks again, so only a maximum ends the chain; without one it would never end.
        if (successUpgrade && successUpgrade!.GetMaxLevel() == 0)
            throw new InvalidOperationException($"The level milestone '{Name}' raises '{successUpgrade.GetTitle()}', which has no maximum level.");
        ListenUntilDestroyed(UpgradeComponent.OnUpgraded, AttempUnlock);
    }

}
