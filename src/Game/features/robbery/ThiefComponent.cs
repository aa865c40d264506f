using Brannoc;
using Kestle;

/// <summary>
/// A thief: walks to its looting point, stops in the drop zone it enters there and takes that zone's main safe as
/// its own; while the robbery runs it takes one item from the safe onto its stack at each theft, until its stack is
/// full or the safe is empty.
/// </summary>
/// <remarks>
/// Keeps the first safe it reached; a thief on its way out takes nothing more and does not stop in the drop zones it
/// passes. Main thread only.
/// </remarks>
public class ThiefComponent : Behaviour
{
    public const int MinCapacity = 16;
    public const int MaxCapacity = 32;

    public static readonly ClassWideSet<ThiefComponent> Hashset = new();

    /// <summary>A thief reached its safe.</summary>
    public static ClassEvent OnStorageReached = new();

    /// <summary>A thief is done: its stack is full or its safe empty.</summary>
    public static ClassEvent<ThiefComponent> OnStackFilled = new();

    private bool isDone;
    private NavigationAgent? navComponent;
    private StackComponent? stackComponent;
    private StorageComponent? storageComponent;
    private BanditComponent? banditComponent;

    public bool IsDone() => isDone;

    public StorageComponent? GetStorage() => storageComponent;

    public StackComponent? GetStack() => stackComponent;

    /// <summary>The thief stands in <paramref name="zone"/>: its main safe becomes the thief's, unless it has one.</summary>
    public void RegistedDropzone(DropzoneComponent zone)
    {
        if (storageComponent || zone.GetStorage() is not { } storage)
            return;
        storageComponent = storage;
        OnStorageReached.Invoke();
    }

    /// <summary>One theft: an item from the safe onto the stack; done when the stack is full or the safe empty.</summary>
    public void AttemptToSteal()
    {
        if (!storageComponent || isDone || (banditComponent && banditComponent!.IsLeaving()))
            return;
        var storage = storageComponent!;
        if (storage.GetAmount() > 0 && storage.itemData is { } record && ItemsSystem.i is { } items)
        {
            var item = items.CreateItem(record, storage.GetDropTransform());
            if (stackComponent && stackComponent!.CanAddToStack(item))
                stackComponent.AddToStack(item, useTweening: true);
            else
                items.ReturnItem(item);
            storage.SetAmount(storage.GetAmount() - 1);
        }
        if ((stackComponent && stackComponent!.IsFull()) || storage.GetAmount() <= 0)
        {
            isDone = true;
            OnStackFilled.Invoke(this);
        }
    }

    protected override void Awake()
    {
        navComponent = GetComponent<NavigationAgent>();
        stackComponent = GetComponent<StackComponent>();
        banditComponent = GetComponent<BanditComponent>();
        stackComponent?.SetCapacity(GameRandom.Range(MinCapacity, MaxCapacity));
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        // A thief on its way out walks on through the drop zones it passes.
        if ((banditComponent && banditComponent!.IsLeaving()) || other.GetComponent<DropzoneComponent>() is not { } zone || !zone)
            return;
        navComponent?.ResetPath();
        RegistedDropzone(zone);
    }
}
