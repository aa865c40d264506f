/// <summary>Points at the safe upgrades until one is bought; done at once when "Cash I" is already above level 1.</summary>
public class SafeUpgradesPointingTutorialStep : TutorialStep
{
    public const string Marker = "Safe Upgrades";

    protected override void OnBegin()
    {
        tutorialSystem.PointAt(Marker);
        UpgradeComponent.OnPurchased += UpgradeHandler;
        if (gameData.UpgradablesData.TryGetValue("Cash I", out var cash) && cash && cash.GetLevel() > 1)
            Complete();
    }

    protected override void OnComplete() => UpgradeComponent.OnPurchased -= UpgradeHandler;

    protected override bool Passes(UpgradeComponent upgrade) => TutorialSystem.CheckIfPurchasedSafeUpgrades(upgrade);
}
