using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// A trigger zone where items wait between machines and carriers, stacked upward on a point: a giving stockpile hands
/// its items to the carrier standing in it, a grabbing one takes items of its kind from that carrier.
/// </summary>
/// <remarks>
/// Only the carrier that entered last is served, and any collider leaving stops the service; the stockpile system
/// moves at most one item per stockpile and cooldown. Items a grabbing stockpile took stay marked as stacked, so no
/// carrier takes them back. Main thread only.
/// </remarks>
public class StockpileComponent : Behaviour
{
    /// <summary>Cooldown of the haptic when the player's items arrive.</summary>
    public const float HapticCooldown = 0.125f;

    /// <summary>Items held at most; machines overwrite it from their capacity upgrade.</summary>
    public int capacity = 10;

    /// <summary>The kind a grabbing stockpile accepts.</summary>
    public ItemType itemType;

    /// <summary>The node items are stacked on; the stockpile itself when unset.</summary>
    public Transform? stackingPoint;

    public StockpileType stockpileType;

    /// <summary>Items spin on arrival.</summary>
    public bool shouldRotate;

    /// <summary>Played on the carrier when this stockpile takes one of its items.</summary>
    public AudioClip? grabSound;

    /// <summary>Height of one item on the pile; the first item sits one height above the stacking point.</summary>
    public float itemHeight = 0.2f;

    private readonly Stack<ItemComponent> itemsStack = new();
    private StackComponent? currentStack;
    private Canvas? canvas;

    /// <summary>The player's printing paper reached a stockpile.</summary>
    public static ClassEvent OnDonatedItems = new();

    /// <summary>A carrier with a stack entered a stockpile.</summary>
    public static ClassEvent<StockpileComponent, StackComponent> OnStockpileEnter = new();

    /// <summary>A collider left a stockpile; the stack is the one that was served, if any.</summary>
    public static ClassEvent<StockpileComponent, StackComponent?> OnStockpileExit = new();

    public StackComponent? GetStack() => currentStack;

    public int GetCapacity() => capacity;

    public int GetStackCount() => itemsStack.Count;

    public IReadOnlyCollection<ItemComponent> GetItems() => itemsStack;

    public void SetStack(StackComponent? stack) => currentStack = stack;

    public void SetCapacity(int value) => capacity = value;

    public bool HasSpace() => itemsStack.Count < capacity;

    /// <summary>Not held yet, room left, and of this stockpile's kind.</summary>
    public bool CanAddItem(ItemComponent item) =>
        !itemsStack.Contains(item) && itemsStack.Count < capacity && item.itemType == itemType;

    /// <summary>One step of service for the carrier standing in the stockpile.</summary>
    public void Process(float moveTime)
    {
        if (!currentStack)
            return;
        if (stockpileType == StockpileType.Grabbing)
            GrabFromStack(moveTime);
        else
            Give();
    }

    /// <summary>Takes the carrier's topmost item of this stockpile's kind; the items above slide down.</summary>
    public void GrabFromStack(float moveTime)
    {
        if (!currentStack || currentStack!.Count == 0)
            return;
        var stack = currentStack;
        var contents = stack.GetContents();
        for (var index = contents.Count - 1; index >= 0; index--)
        {
            var item = contents[index];
            if (!item || !CanAddItem(item))
                continue;
            AddItem(item, moveTime);
            // The items above slide down at once; the taken item stays marked as stacked.
            stack.RemoveForDeposit(index, staggered: false);
            stack.PlaySound(grabSound, stack.GetFullness() * 0.6f + 0.4f);
            return;
        }
    }

    /// <summary>Puts an item on the pile with its flight; nothing unless <see cref="CanAddItem"/>.</summary>
    public void AddItem(ItemComponent item, float moveTime)
    {
        if (!CanAddItem(item))
            return;
        itemsStack.Push(item);
        var count = itemsStack.Count;
        var node = item.Transform;
        node.SetParent(stackingPoint ?? Transform, worldPositionStays: true);
        // Items have no colliders and nothing reads where one lies: a headless run puts it in place at once.
        var headless = Engine.Current.IsHeadless;
        if (headless)
        {
            node.LocalPosition = new Vector3(0f, itemHeight * count, 0f);
        }
        else
        {
            Span<Vector3> path = [node.LocalPosition, new Vector3(0f, itemHeight * count, 0f)];
            node.LocalMoveAlongPath(path, moveTime, 10);
        }
        if (item.isOwned && item.itemType == ItemType.PrintingPaper)
            OnDonatedItems.Invoke();
        var yaw = GameRandom.Range(-16f, 16f);
        var half = moveTime / 2f;
        var end = new Vector3(0f, yaw, 0f);
        // The spin is drawn either way, so a headless run keeps the same random sequence.
        var spin = shouldRotate ? new Vector3(GameRandom.Range(-360f, 360f), GameRandom.Range(-360f, 360f), 0f) : default;
        if (headless)
            node.LocalEulerAngles = end;
        else if (shouldRotate)
        {
            Tweening.Sequence()
                .Append(node.LocalRotateTo(spin, half))
                .Append(node.LocalRotateTo(end, half))
                .SetTarget(node);
        }
        else
            node.LocalRotateTo(end, half).SetDelay(0.1f);
        if (item.isOwned)
            VibrationsSystem.i?.VibrateCooldown((int)HapticPattern.SoftImpact, HapticCooldown);
        var model = item.GetModel();
        if (model != node)
        {
            model.LocalPosition = Vector3.Zero;
            model.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Takes the top item off the pile (a machine's input); null when empty.</summary>
    public ItemComponent? TakeTopItem() => itemsStack.TryPop(out var item) ? item : null;

    protected override void Awake()
    {
        canvas = GetComponentInChildren<Canvas>(includeInactive: true);
        if (canvas)
            canvas!.WorldCamera = Camera.Main;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A carrier's body and its grab box both bring its stack.
        var stack = other.GetComponent<StackComponent>() ?? other.GetComponent<GrabComponent>()?.GetStack();
        currentStack = stack;
        if (stack)
            OnStockpileEnter.Invoke(this, stack!);
    }

    protected override void OnTriggerExit(Collider other) => OnStockpileExit.Invoke(this, currentStack);

    /// <summary>A giving stockpile's top item goes to the carrier when its stack accepts it and may take its kind.</summary>
    private void Give()
    {
        if (!itemsStack.TryPeek(out var item) || !item)
            return;
        var stack = currentStack!;
        if (!stack.CanAddToStack(item) || !stack.HasGrabber() || stack.IsForbiddenItem(item))
            return;
        Tweening.Kill(item.Transform);
        stack.AddToStack(item, useTweening: true);
        itemsStack.Pop();
    }
}
