using Brannoc;
using Kestle;

/// <summary>
/// Drives the most recently enabled production worker round its circuit: each time it stands idle and its leg's time
/// is up (8 s, or at once when its stack filled or emptied), it walks to the next point.
/// </summary>
/// <remarks>A worker that arrived counts as idle, though its agent keeps the route. Main thread only.</remarks>
public class ProductionWorkerSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>Seconds a leg lasts unless the worker's stack fills or empties first.</summary>
    public const float LegTime = 8f;

    private float nextState;
    private ProductionState currentState;
    private ProductionWorkerComponent? currentWorker;
    private StorageSystem? storageSystem;

    public ProductionState GetState() => currentState;

    public ProductionWorkerComponent? GetWorker() => currentWorker;

    public void OnInit()
    {
        storageSystem = Bootstrap.GetSystem<StorageSystem>();
        ListenUntilDestroyed(ProductionWorkerComponent.WorkerStackFilled, OnWorkerFilled);
        ListenUntilDestroyed(ProductionWorkerComponent.WorkerStackEmptied, OnWorkerEmptied);
    }

    public void OnUpdate()
    {
        if (!currentWorker || Time.TimeSinceStart < nextState)
            return;
        var worker = currentWorker!;
        if (worker.GetNavAgent() is not { } agent || agent.IsWalking())
            return;
        if (worker.GameObject.ActiveInHierarchy && GetPositionToGo(worker) is { } destination)
            agent.SetDestination(destination.Position);
        currentState = currentState == ProductionState.Return ? ProductionState.PaperInput : currentState + 1;
        nextState = Time.TimeSinceStart + LegTime;
    }

    /// <summary>Makes <paramref name="worker"/> the driven one, starting its circuit at the paper printer.</summary>
    public void SetupWorker(ProductionWorkerComponent worker)
    {
        currentWorker = worker;
        currentState = ProductionState.PaperInput;
    }

    /// <summary>The point of the current leg; for the money's leg the drop zone of the first cash safe with room, else the deposit point.</summary>
    public Transform? GetPositionToGo(ProductionWorkerComponent worker) => currentState switch
    {
        ProductionState.PaperInput => worker.PaperGraberPoint,
        ProductionState.Production => worker.MoneyGraberPoint,
        ProductionState.MoneyDistribution => FindMoneyDepositPosition(worker),
        _ => worker.workerPoint,
    };

    public Transform? FindMoneyDepositPosition(ProductionWorkerComponent worker) =>
        storageSystem?.FindFreeStorage(ItemType.Cash) is { } safe ? safe.GetDropzoneTransform() : worker.MoneyDepositePoint;

    protected override void OnEnable()
    {
        Listen(ProductionWorkerComponent.OnWorkerEnabled, SetupWorker);
    }

    private void OnWorkerFilled(ProductionWorkerComponent worker) => LegDone(worker, ReactionType.Confused);

    private void OnWorkerEmptied(ProductionWorkerComponent worker) => LegDone(worker, ReactionType.Happy);

    private void LegDone(ProductionWorkerComponent worker, ReactionType reaction)
    {
        nextState = 0f;
        if (currentWorker)
            currentWorker!.GetReaction()?.Play(reaction);
    }

    // Made at initialization and kept for the scene; removed when the system goes.
}
