using Brannoc;
using Kestle;

/// <summary>
/// A hired worker: stands at its post next to a client queue and takes the items of the clients who reach it, carries
/// them to a safe with room that the workers system picks, and returns. Its stack capacity is its upgrade's value at
/// the visible level.
/// </summary>
/// <remarks>
/// Its stack's full, empty and deposit events become the class-wide worker events the workers system routes by.
/// Workers join <see cref="Hashset"/> while enabled. Main thread only.
/// </remarks>
public class WorkerComponent : StaffComponent
{
    /// <summary>Workers now enabled.</summary>
    public static readonly ClassWideSet<WorkerComponent> Hashset = new();

    /// <summary>The worker's post.</summary>
    public Transform? workerPoint;

    /// <summary>The point the worker faces at its post.</summary>
    public Transform? queueTarget;

    /// <summary>A worker's stack became full, or a safe it filled asks it to pick another.</summary>
    public static ClassEvent<WorkerComponent> WorkerStackFilled = new();

    /// <summary>A worker's stack became empty.</summary>
    public static ClassEvent<WorkerComponent> WorkerStackEmptied = new();

    /// <summary>A drop zone took an item from a worker's stack.</summary>
    public static ClassEvent<WorkerComponent> WorkerStackDeposited = new();

    /// <summary>A safe this worker filled is full: the worker looks for another.</summary>
    public override void CheckTargetStorage() => WorkerStackFilled.Invoke(this);

    public Transform GetPoint() => workerPoint ?? Transform;

    protected override void OnEnable()
    {
        base.OnEnable();
        Hashset.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hashset.Remove(this);
    }

    protected override void OnStackFull(StackComponent stack) => WorkerStackFilled.Invoke(this);

    protected override void OnStackEmpty(StackComponent stack) => WorkerStackEmptied.Invoke(this);

    protected override void OnStackDeposit(StackComponent stack) => WorkerStackDeposited.Invoke(this);

    /// <summary>Arriving at its post (a trigger that names it) while walking, the worker stops and faces its queue.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<RotateComponent>() is not { } post || post.GetWorker() != this)
            return;
        if (GetNavAgent() is { HasPath: true })
            StopAndFace(queueTarget);
    }
}
