using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// A collector: walks to the drop zone it was sent to, moves the zone's main safe's items onto its own stack one at a
/// time when the collection system asks, and leaves through a street exit, where it removes itself.
/// </summary>
/// <remarks>Collectors join <see cref="Hashset"/> while enabled. Main thread only.</remarks>
public class CollectorComponent : Behaviour
{
    /// <summary>Smallest stack capacity a collector gets.</summary>
    public const int MinCapacity = 16;

    /// <summary>Largest stack capacity a collector gets.</summary>
    public const int MaxCapacity = 31;

    /// <summary>Live collectors.</summary>
    public static readonly ClassWideSet<CollectorComponent> Hashset = new();

    /// <summary>This collector has finished: its stack is full, its safe is empty, or it was sent away.</summary>
    public bool isDone;

    private NavigationAgent? navAgent;
    private MoveComponent? moveComponent;
    private StackComponent? stackComponent;
    private Animator? animator;
    private StorageComponent? storageComponent;
    private DropzoneComponent? dropzoneComponent;
    private DropzoneComponent? targetZone;
    private ScriptableItem? scriptableItem;

    /// <summary>A collector finished; raised once per collector.</summary>
    public static ClassEvent<CollectorComponent> OnStackFilled = new();

    public Animator? GetAnimator() => animator;

    public NavigationAgent? GetNavAgent() => navAgent;

    public StackComponent? GetStack() => stackComponent;

    public MoveComponent? GetMover() => moveComponent;

    public StorageComponent? GetStorage() => storageComponent;

    public DropzoneComponent? GetDropzone() => dropzoneComponent;

    /// <summary>Walks to <paramref name="zone"/>; only that zone stops the collector and becomes its zone.</summary>
    public void SendTo(DropzoneComponent zone)
    {
        targetZone = zone;
        HeadTo(zone.Transform.Position);
    }

    /// <summary>Records the first zone met: its main safe and that safe's item record. Later zones are ignored.</summary>
    public void RegistedDropzone(DropzoneComponent zone)
    {
        if (dropzoneComponent)
            return;
        dropzoneComponent = zone;
        storageComponent = zone.GetStorage();
        scriptableItem = storageComponent ? storageComponent!.GetItemData() : null;
    }

    /// <summary>
    /// One item from the registered safe onto the stack, with the pick-up flight; the safe's amount drops by one
    /// (never below 0). Finishes when the stack is full or the safe is empty. Nothing before a zone is registered
    /// or once done.
    /// </summary>
    public void AttemptToCollect()
    {
        if (isDone || !storageComponent || scriptableItem is null || !stackComponent || ItemsSystem.i is null)
            return;
        var storage = storageComponent!;
        var item = ItemsSystem.i.CreateItem(scriptableItem, storage.GetDropTransform());
        stackComponent!.AddToStack(item, useTweening: true);
        if (item.IsFree)
        {
            // The stack refused it (its stacking cooldown): nothing was taken this time.
            ItemsSystem.Return(item);
            return;
        }
        storage.SetAmount(storage.GetAmount() - 1);
        if (stackComponent.IsFull() || storage.GetAmount() == 0)
            Finish();
    }

    /// <summary>Ends the collector's work without telling the collection (it has finished) and walks it to <paramref name="exit"/>.</summary>
    public void SendAway(Vector3 exit)
    {
        isDone = true;
        HeadTo(exit);
    }

    /// <summary>Walks to <paramref name="destination"/>; a collector without an agent stays where it is.</summary>
    public void HeadTo(Vector3 destination)
    {
        if (navAgent && navAgent!.Enabled)
            navAgent.SetDestination(destination);
    }

    protected override void Awake()
    {
        navAgent = GetComponent<NavigationAgent>();
        moveComponent = GetComponent<MoveComponent>();
        stackComponent = GetComponent<StackComponent>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        stackComponent?.SetCapacity(GameRandom.Range(MinCapacity, MaxCapacity + 1));
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<DropzoneComponent>() is { } zone)
        {
            // A collector on its way (to its zone or out) walks through other zones without stopping.
            if (isDone || dropzoneComponent || (targetZone && zone != targetZone))
                return;
            if (navAgent)
                navAgent!.ResetPath();
            RegistedDropzone(zone);
            return;
        }
        if (other.CompareTag(CollectionSystem.ExitTag))
            Destroy(GameObject);
    }

    private void Finish()
    {
        isDone = true;
        OnStackFilled.Invoke(this);
    }
}
