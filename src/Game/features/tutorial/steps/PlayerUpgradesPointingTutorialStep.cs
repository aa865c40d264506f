/// <summary>Points at the player's upgrades until "Speed" or "Capacity" is bought.</summary>
public class PlayerUpgradesPointingTutorialStep : TutorialStep
{
    public const string Marker = "Player Upgrades";

    protected override void OnBegin()
    {
        tutorialSystem.PointAt(Marker);
        UpgradeComponent.OnPurchased += UpgradeHandler;
    }

    protected override void OnComplete() => UpgradeComponent.OnPurchased -= UpgradeHandler;

    protected override bool Passes(UpgradeComponent upgrade) => upgrade.title is "Speed" or "Capacity";
}
