using Brannoc;
using Brannoc.Pooling;
using Brannoc.Timing;

/// <summary>
/// Every process-wide static of the game in one reset: the bootstrap and its states, the screen manager, the fader,
/// the pools, the class-wide sets, the signal hub, the real-time timers, the number format's once-per-run culture,
/// the floor's texts, instances and class-wide events, and the ads hook of rewarded videos. After it the next scene
/// starts as the first one of the process did.
/// </summary>
/// <remarks>
/// Injection points that the caller sets for a run stay as they are: the calendar clock (<see cref="WallClock"/>),
/// the random generator's seed and the console's sinks. Main thread, with no scene of the game left.
/// </remarks>
public static class GameStatics
{
    public static void Reset()
    {
        ResetFramework();
        ResetFloor();
        ResetFeatures();
        RewardedVideo.ResetStatics();
        SdkSystem.ResetStatics();
    }

    private static void ResetFramework()
    {
        Bootstrap.ResetStatics();
        UIManager.ResetStatics();
        FadingScreenUI.ResetStatics();
        PoolingSystem.ResetStatics();
        ClassWideSets.ClearAll();
        GameSignals.ResetStatics();
        RealtimeTimers.ResetStatics();
        PopupSystem.ResetStatics();
        VibrationsSystem.ResetStatics();
        MessageSystem.ResetStatics();
        ReactionComponent.ResetStatics();
        BigNumbersExtensions.ResetStatics();
    }

    private static void ResetFeatures() => GameHint.ResetStatics();

    private static void ResetFloor()
    {
        FloorTexts.ResetStatics();
        ItemsSystem.ResetStatics();
        StackComponent.ResetStatics();
        StorageComponent.ResetStatics();
        StorageSystem.ResetStatics();
        DropzoneComponent.ResetStatics();
        DropzoneSystem.ResetStatics();
        UpgradeComponent.ResetStatics();
        UpgradezoneComponent.ResetStatics();
        CosmeticsComponent.ResetStatics();
        UpgradeSystem.ResetStatics();
        UpgradeHubSystem.ResetStatics();
        UpgradeShopSystem.ResetStatics();
        HubComponent.ResetStatics();
        ShopComponent.ResetStatics();
        ProgressionSystem.ResetStatics();
        LoadingUpgradesSystem.ResetStatics();
        BankComponent.ResetStatics();
        BankSystem.ResetStatics();
        UnlockComponent.ResetStatics();
        LoadingUnlockSystem.ResetStatics();
        InputSystem.ResetStatics();
        PushComponent.ResetStatics();
        Billboard.ResetStatics();
        GrabComponent.ResetStatics();
        GrabmodifierComponent.ResetStatics();
        PileComponent.ResetStatics();
        ClientComponent.ResetStatics();
        GateComponent.ResetStatics();
        QueueComponent.ResetStatics();
        QueueSystem.ResetStatics();
        CollectionSystem.ResetStatics();
        CollectionComponent.ResetStatics();
        CollectorComponent.ResetStatics();
        WorkerComponent.ResetStatics();
        StockpileComponent.ResetStatics();
        MachineryComponent.ResetStatics();
        ProductionWorkerComponent.ResetStatics();
    }
}
