using Brannoc;
using System.Numerics;
using Kestle;

/// <summary>
/// A pile of items laid out in rows (<see cref="piles"/> per row, rows stacked upward) inside a trigger zone. While
/// the player stands in the zone, it hands the player one item every 0.1 s, top of the pile first.
/// </summary>
/// <remarks>
/// An item is taken off the pile only when the player's stack accepts it now, so a stack that is cooling down or
/// full leaves the pile as it is. Main thread; contacts arrive in the physics step, taking runs in the frame.
/// </remarks>
public sealed class PileComponent : Behaviour
{
    /// <summary>Seconds between two items handed to the player.</summary>
    public const float TakeInterval = 0.1f;

    /// <summary>Seconds of an item's move into its slot.</summary>
    public const float LayDuration = 0.2f;

    /// <summary>Items per row; at least 1.</summary>
    public int piles = 3;

    public int capacity = 30;

    /// <summary>Spacing along a row.</summary>
    public float itemWidth = 0.6f;

    /// <summary>Spacing between rows.</summary>
    public float itemHeight = 0.175f;

    private readonly Stack<ItemComponent> itemsStack = new();
    private float nextStack;
    private StackComponent? currentStack;

    /// <summary>Raised when the player took an item from a pile; main thread.</summary>
    public static ClassEvent OnItemTaken = new();

    public int Count => itemsStack.Count;

    /// <summary>The player's stack while the player stands in the zone, or null.</summary>
    public StackComponent? CurrentStack => currentStack;

    /// <summary>The local slot of the <paramref name="index"/>-th item laid on the pile.</summary>
    public Vector3 SlotPosition(int index) =>
        new(0f, itemHeight * (index / piles), itemWidth * (index % piles));

    public bool CanAddItem() => itemsStack.Count < capacity && nextStack < Time.TimeSinceStart;

    public bool HasItems() => itemsStack.Count > 0;

    /// <summary>Lays <paramref name="item"/> into the next slot; nothing happens unless <see cref="CanAddItem"/>.</summary>
    public void AddItem(ItemComponent item)
    {
        if (!CanAddItem())
            return;
        var node = item.Transform;
        node.SetParent(Transform, worldPositionStays: true);
        if (node.ChildCount > 0)
        {
            var model = node.GetChild(0);
            model.LocalPosition = Vector3.Zero;
            model.LocalRotation = Quaternion.Identity;
        }
        var yaw = GameRandom.Range(-8, 8);
        // Items have no colliders and nothing reads where one lies: a headless run lays it down at once.
        if (Engine.Current.IsHeadless)
        {
            node.LocalPosition = SlotPosition(itemsStack.Count);
            node.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }
        else
        {
            node.LocalMoveTo(SlotPosition(itemsStack.Count), LayDuration);
            node.LocalRotateTo(new Vector3(0f, yaw, 0f), LayDuration);
        }
        itemsStack.Push(item);
    }

    /// <summary>Takes the top item off the pile, unparented; null when the pile is empty or its top item is gone (it stays).</summary>
    public ItemComponent? GetItem()
    {
        if (itemsStack.Count == 0)
            return null;
        var top = itemsStack.Peek();
        if (!top)
            return null;
        top.Transform.SetParent(null, worldPositionStays: true);
        return itemsStack.Pop();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<PlayerComponent>(includeInactive: true) is { } player)
        {
            currentStack = player.GetStack();
            WakeUpdate();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Only the player leaving ends its taking; others passing through leave it alone.
        if (GrabmodifierComponent.IsPlayer(other))
            currentStack = null;
    }

    protected override void Update()
    {
        // Nobody to hand items to until the player walks in.
        if (currentStack is null)
        {
            SleepUpdate();
            return;
        }
        if (Time.TimeSinceStart < nextStack || !currentStack || currentStack!.IsFull() || itemsStack.Count == 0)
            return;
        var top = itemsStack.Peek();
        if (top && !currentStack.CanAddToStack(top))
            return;
        var item = GetItem();
        if (!item)
            return;
        currentStack.AddToStack(item!, useTweening: true);
        OnItemTaken.Invoke();
        nextStack = Time.TimeSinceStart + TakeInterval;
    }
}
