/// <summary>Points at the first worker's hire zone until "Worker 1" has a level; done at once when it already has.</summary>
public class WorkerPointingTutorialStep : TutorialStep
{
    public const string Marker = "Worker";

    protected override void OnBegin()
    {
        tutorialSystem.PointAt(Marker);
        UpgradeComponent.OnUpgraded += UpgradeHandler;
        if (gameData.UpgradablesData.TryGetValue("Worker 1", out var worker) && worker && worker.GetLevel() > 0)
            Complete();
    }

    protected override void OnComplete() => UpgradeComponent.OnUpgraded -= UpgradeHandler;

    protected override bool Passes(UpgradeComponent upgrade) => TutorialSystem.ProgressIfPurchasedWorker(upgrade);
}
