using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// Routes the hired workers from their stacks' events and the safes': a full (or bored) worker walks to a safe with
/// room for its top item with a small grab box behind it, retargets after every item it deposits, and returns to its
/// post with a large grab box once empty or when no safe has room.
/// </summary>
/// <remarks>
/// Several routing routines of one worker may overlap; each acts on the state it finds when its wait ends. Main
/// thread only.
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

    private static readonly WaitForSeconds LeaveWait = new(LeaveDelay);
    private static readonly WaitForSeconds DepositWait = new(DepositDelay);

    private float nextSearch;
    private StorageSystem? storageSystem;

    public float GetNextSearch() => nextSearch;

    public void OnInit()
    {
        storageSystem = Bootstrap.GetSystem<StorageSystem>();
        Subscribe(false);
        Subscribe(true);
    }

    public void OnUpdate()
    {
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
    public void WorkerReady(WorkerComponent worker) => StartRoutine(WorkerUpdate(worker, LeaveWait));

    /// <summary>A drop zone took an item: retarget for the new top item, or go home at once when empty.</summary>
    public void WorkerDeposit(WorkerComponent worker)
    {
        StartRoutine(WorkerUpdate(worker, DepositWait));
        if (worker.GetStack() is { Count: 0 })
            WorkerWaiting(worker);
    }

    /// <summary>After <paramref name="waitTime"/> seconds, sends a worker that holds items to a safe with room, or home.</summary>
    public IEnumerator WorkerUpdate(WorkerComponent worker, float waitTime) => WorkerUpdate(worker, new WaitForSeconds(waitTime));

    /// <summary>
    /// Every bored worker (items held, none added for a while) that is not on its way picks a safe after
    /// <see cref="LeaveDelay"/>; one that arrived somewhere counts as idle, though its agent keeps the route.
    /// </summary>
    public void SearchStorages()
    {
        foreach (var worker in WorkerComponent.Hashset)
        {
            if (worker.GetStack() is { } stack && stack.IsBored() && !worker.IsWalking())
                StartRoutine(WorkerUpdate(worker, LeaveWait));
        }
    }

    /// <summary>A safe has room again: the same check as <see cref="SearchStorages()"/>.</summary>
    public void SearchStorages(StorageComponent storage) => SearchStorages();

    protected override void OnDestroy() => Subscribe(false);

    private IEnumerator WorkerUpdate(WorkerComponent worker, WaitForSeconds wait)
    {
        yield return wait;
        if (!worker || worker.GetStack() is not { Count: > 0 } stack)
            yield break;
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
            yield break;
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

    private void Subscribe(bool subscribe)
    {
        WorkerComponent.WorkerStackFilled -= WorkerReady;
        WorkerComponent.WorkerStackEmptied -= WorkerWaiting;
        WorkerComponent.WorkerStackDeposited -= WorkerDeposit;
        StorageComponent.OnStorageValid -= SearchStorages;
        if (!subscribe)
            return;
        WorkerComponent.WorkerStackFilled += WorkerReady;
        WorkerComponent.WorkerStackEmptied += WorkerWaiting;
        WorkerComponent.WorkerStackDeposited += WorkerDeposit;
        StorageComponent.OnStorageValid += SearchStorages;
    }
}
