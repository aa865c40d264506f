/// <summary>Waits, pointing nowhere, for a safe to fill or a safe upgrade to be bought.</summary>
public class FillingSafeTutorialStep : TutorialStep
{
    protected override void OnBegin()
    {
        UpgradeComponent.OnPurchased += UpgradeHandler;
        StorageComponent.OnStorageFilled += CompleteHandler;
    }

    protected override void OnComplete()
    {
        UpgradeComponent.OnPurchased -= UpgradeHandler;
        StorageComponent.OnStorageFilled -= CompleteHandler;
    }

    protected override bool Passes(UpgradeComponent upgrade) => TutorialSystem.CheckIfPurchasedSafeUpgrades(upgrade);
}
