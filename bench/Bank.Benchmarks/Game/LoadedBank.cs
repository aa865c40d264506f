using Brannoc;
using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// The program's scene on the simulated clock from a fresh save folder, three frames in (loading done), its console
/// output off. Disposing ends the session and deletes the folder.
/// </summary>
public sealed class LoadedBank : IDisposable
{
    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "bank-bench-" + Guid.NewGuid().ToString("N"));

    public LoadedBank()
    {
        Debug.DefaultSink = null;
        Session = GameSession.Start(new SimulatedClock(), saveFolder);
        Session.Engine.StepFrames(3);
    }

    public GameSession Session { get; }

    /// <summary>Opens the loaded bank's stages up to <paramref name="stage"/>, as paying for them would.</summary>
    public void OpenStages(int stage)
    {
        var unlocks = Bootstrap.GetSystem<UnlockSystem>();
        unlocks.debugStage = stage;
        unlocks.DebugStage();
        Session.Engine.StepFrames(2);
    }

    /// <summary>Opens the stages up to <paramref name="stage"/>, lets the upgrades of the new stages load, then hires the staff.</summary>
    public void OpenStagesWithStaff(int stage)
    {
        OpenStages(stage);
        Bootstrap.GetSystem<LoadingUpgradesSystem>().UpdateUpgrades();
        HireStaff();
    }

    /// <summary>Moves to the second bank with every stage open and its staff hired (see <see cref="HireStaff"/>).</summary>
    public void OpenSecondBankWithStaff()
    {
        Bootstrap.GetSystem<BankSystem>().LoadBank(2);
        var game = Bootstrap.GetSystem<PlayerGameData>().GameData;
        OpenStages(game.BankComponent!.GetMaxStages());
        HireStaff();
        Session.Engine.StepFrames(2);
    }

    /// <summary>Hires both workers and builds the money factory of the loaded bank; every safe becomes too large to fill.</summary>
    public static void HireStaff()
    {
        foreach (var upgrade in EngineObject.FindObjectsByType<UpgradeComponent>())
        {
            if (upgrade.GetTitle() is "Worker 1" or "Worker 2" or "Money Factory")
                upgrade.ProgressUpgrade(true);
        }
        foreach (var safe in StorageComponent.Hashset)
            safe.SetExtraLevels(100_000);
    }

    /// <summary>
    /// Sends no VIP. With nobody to answer it, a VIP's offer would stay open from its arrival on, the VIP standing at
    /// the head of its queue and every other interaction held off, a state play leaves at the next tap.
    /// </summary>
    public static void KeepVipsAway() => Bootstrap.GetSystem<VipSystem>().SetNextVipTime(float.PositiveInfinity);

    /// <summary>Makes clients until <paramref name="clients"/> stand in the queues, none of whom ever runs out of patience.</summary>
    public static void FillQueues(int clients)
    {
        var spawner = Bootstrap.GetSystem<ClientsSystem>();
        spawner.minCapacity = clients;
        spawner.UpdateCurrentCapacity(QueueSystem.QueueList[0]);
        while (ClientComponent.Hashset.Count < clients)
        {
            var client = spawner.CreateClient(spawner.clientTemplate, isImportant: false)
                ?? throw new InvalidOperationException("The queues took fewer clients than planned.");
            client.timerQueue = float.MaxValue;
        }
    }

    /// <summary>Fills every client's stack again once a worker has taken half of it, so no client empties, leaves and is replaced.</summary>
    public static void TopUpClients()
    {
        var items = ItemsSystem.i!;
        foreach (var client in ClientComponent.Hashset)
        {
            if (client.GetStack() is not { } stack || stack.Count == 0 || stack.Count > stack.GetCapacity() / 2)
                continue;
            var kind = stack.GetTopItem()!.scriptableItem!;
            while (stack.HasSpace())
                stack.AddToStack(items.CreateItem(kind, stack.Transform), useTweening: false);
        }
    }

    public void Dispose()
    {
        Session.Dispose();
        if (Directory.Exists(saveFolder))
            Directory.Delete(saveFolder, recursive: true);
    }
}
