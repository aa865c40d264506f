using Brannoc;
using Kestle;

/// <summary>
/// The money factory's worker: walks a circuit from the paper printer to the money printer to a cash safe and home,
/// loaded and unloaded by the stockpiles and the drop zone at its points. Its stack capacity is its upgrade's value at
/// the visible level.
/// </summary>
/// <remarks>
/// Its stack's events become the class-wide production-worker events. Being enabled makes it the worker the
/// production worker system drives. Main thread only.
/// </remarks>
public class ProductionWorkerComponent : StaffComponent
{
    /// <summary>Tag of the trigger at home where the worker stops and faces its queue.</summary>
    public const string RotatePointTag = "RotatePoint";

    public Transform? PaperGraberPoint;

    public Transform? MoneyGraberPoint;

    /// <summary>Where the worker goes when no cash safe has room.</summary>
    public Transform? MoneyDepositePoint;

    /// <summary>Home.</summary>
    public Transform? workerPoint;

    /// <summary>The point the worker faces at home.</summary>
    public Transform? queueTarget;

    /// <summary>A production worker's stack holds items after a change.</summary>
    public static ClassEvent<ProductionWorkerComponent> WorkerStackStartFiled = new();

    public static ClassEvent<ProductionWorkerComponent> WorkerStackFilled = new();

    public static ClassEvent<ProductionWorkerComponent> WorkerStackEmptied = new();

    public static ClassEvent<ProductionWorkerComponent> WorkerStackDeposited = new();

    /// <summary>A production worker was enabled.</summary>
    public static ClassEvent<ProductionWorkerComponent> OnWorkerEnabled = new();

    /// <summary>A full safe does not turn the production worker: its circuit goes on.</summary>
    public override void CheckTargetStorage()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OnWorkerEnabled.Invoke(this);
    }

    protected override void OnStackFill(StackComponent stack) => WorkerStackStartFiled.Invoke(this);

    protected override void OnStackFull(StackComponent stack) => WorkerStackFilled.Invoke(this);

    protected override void OnStackEmpty(StackComponent stack) => WorkerStackEmptied.Invoke(this);

    protected override void OnStackDeposit(StackComponent stack) => WorkerStackDeposited.Invoke(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(RotatePointTag))
            StopAndFace(queueTarget);
    }
}
