using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// Routes the hired workers from their stacks' events and the safes': a full (or bored) worker walks to a safe with
/// room for its top item with a small grab box behind it, retargets after every item it deposits, and returns to its
/// post with a large grab box once empty or when no safe has room.
/// </summary>
/// <remarks>
/// Several routing waits of one worker may overlap; each acts on the state it finds when it ends. The waits are
/// kept in a reused list rather than as routines, so routing allocates nothing. Main thread only.
/// </remarks>
public class WorkersSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>Seconds a full (or bored) worker waits before it leaves for a safe.</summary>
    public const float LeaveDelay = 1.6f;

    /// <summary>Seconds after a deposit at which a worker retargets for its new top item.</summary>
    public const float DepositDelay = 0.2f;

    /// <summary>Seconds between two checks for bored workers.</summary>
    public const float SearchInterval = 30f;

    /// <summary>Grab box at the post, so that clients reaching it hand over their items.</summary>
    public static readonly Vector3 CollectingBoxSize = new(3f, 1f, 3f);

    /// <summary>Grab box on the way to a safe, behind the worker, so that it takes nothing on its way.</summary>
    public static readonly Vector3 CarryingBoxSize = Vector3.One;

    public static readonly Vector3 CarryingBoxCenter = new(0f, 0f, -1.5f);

    private readonly List<PendingUpdate> pending = [];
    private float nextSearch;
    private StorageSystem? storageSystem;

    public float GetNextSearch() => nextSearch;

    public void OnInit()
    {
        storageSystem = Bootstrap.GetSystem<StorageSystem>();
        ListenUntilDestroyed(WorkerComponent.WorkerStackFilled, WorkerReady);
        ListenUntilDestroyed(WorkerComponent.WorkerStackEmptied, WorkerWaiting);
        ListenUntilDestroyed(WorkerComponent.WorkerStackDeposited, WorkerDeposit);
        ListenUntilDestroyed(StorageComponent.OnStorageValid, SearchStorages);
    }

    public void OnUpdate()
    {
        RunDueUpdates(Time.TimeSinceStart);
        if (Time.TimeSinceStart < nextSearch)
            return;
        SearchStorages();
        nextSearch = Time.TimeSinceStart + SearchInterval;
    }

    /// <summary>The worker is empty: a large grab box, back to its post, and a happy face.</summary>
    public void WorkerWaiting(WorkerComponent worker)
    {
        worker.GetGrabber()?.SetSize(Vector3.Zero, CollectingBoxSize);
        GoToPost(worker);
        worker.GetReaction()?.Play(ReactionType.Happy);
    }

    /// <summary>The worker is full, or its safe filled: it picks a safe after <see cref="LeaveDelay"/>.</summary>
    public void WorkerReady(WorkerComponent worker) => WorkerUpdate(worker, LeaveDelay);

    /// <summary>A drop zone took an item: retarget for the new top item, or go home at once when empty.</summary>
    public void WorkerDeposit(WorkerComponent worker)
    {
        WorkerUpdate(worker, DepositDelay);
        if (worker.GetStack() is { Count: 0 })
            WorkerWaiting(worker);
    }

    /// <summary>After <paramref name="waitTime"/> seconds, sends a worker that holds items to a safe with room, or home.</summary>
    public void WorkerUpdate(WorkerComponent worker, float waitTime) =>
        pending.Add(new PendingUpdate(worker, Time.TimeSinceStart + waitTime));

    /// <summary>
    /// Every bored worker (items held, none added for a while) that is not on its way picks a safe after
    /// <see cref="LeaveDelay"/>; one that arrived somewhere counts as idle, though its agent keeps the route.
    /// </summary>
    public void SearchStorages()
    {
        foreach (var worker in WorkerComponent.Hashset)
        {
            if (worker.GetStack() is { } stack && stack.IsBored() && !worker.IsWalking())
                WorkerUpdate(worker, LeaveDelay);
        }
    }

    /// <summary>A safe has room again: the same check as <see cref="SearchStorages()"/>.</summary>
    public void SearchStorages(StorageComponent storage) => SearchStorages();

    /// <summary>Runs, in the order they were asked for, the waits that have ended; waits asked for meanwhile run later.</summary>
    private void RunDueUpdates(float now)
    {
        var count = pending.Count;
        var kept = 0;
        for (var index = 0; index < count; index++)
        {
            var update = pending[index];
            if (update.Due > now)
                pending[kept++] = update;
            else
                Route(update.Worker);
        }
        // Waits added while routing sit after the first count entries; keep them.
        for (var index = count; index < pending.Count; index++)
            pending[kept++] = pending[index];
        pending.RemoveRange(kept, pending.Count - kept);
    }

    private void Route(WorkerComponent worker)
    {
        if (!worker || worker.GetStack() is not { Count: > 0 } stack)
            return;
        var grabber = worker.GetGrabber();
        grabber?.SetSize(CarryingBoxCenter, CarryingBoxSize);
        var top = stack.GetTopItem();
        var storage = top && storageSystem ? storageSystem!.FindFreeStorage(top!.itemType) : null;
        if (storage is not null)
        {
            if (worker.GameObject.ActiveInHierarchy && worker.GetNavAgent() is { } agent)
            {
                var offset = new Vector3(GameRandom.Range(-0.5f, 0.5f), 0f, GameRandom.Range(-0.5f, 0.5f));
                agent.SetDestination(storage.GetDropzoneTransform().Position + offset);
            }
            if (stack.IsFull())
                worker.GetReaction()?.Play(ReactionType.Confused);
            return;
        }
        worker.GetReaction()?.Play(ReactionType.Sad);
        grabber?.SetSize(Vector3.Zero, CollectingBoxSize);
        GoToPost(worker);
    }

    private static void GoToPost(WorkerComponent worker)
    {
        if (worker.GameObject.ActiveInHierarchy && worker.GetNavAgent() is { } agent)
            agent.SetDestination(worker.GetPoint().Position);
    }

    private readonly record struct PendingUpdate(WorkerComponent Worker, float Due);

}
