using Brannoc;
using Kestle;

/// <summary>
/// One queue in front of a counter: its clients in order (the head first, standing at the queue's own node, the
/// others behind it along the node's forward direction), its length limit and its item budget, which sets how many
/// items each new client brings.
/// </summary>
/// <remarks>
/// The budget is <see cref="startItems"/> plus the visible levels of all live storages, recomputed when the queue is
/// enabled and whenever a storage is upgraded.
/// </remarks>
public class QueueComponent : Behaviour
{
    /// <summary>The most items one client brings.</summary>
    public const int MaxItemsPerClient = 64;

    /// <summary>The most ordinary clients the queue takes; at least 1.</summary>
    public int maxSize = 8;

    /// <summary>The base of the item budget.</summary>
    public int startItems = 10;

    private readonly List<ClientComponent> clientsList = [];
    private int maxItems;

    /// <summary>Raised when a queue is enabled; the queue system registers it.</summary>
    public static ClassEvent<QueueComponent> OnQueueEnabled = new();

    /// <summary>Raised when a queue is disabled; the queue system forgets it.</summary>
    public static ClassEvent<QueueComponent> OnQueueDisabled = new();

    public int GetMaxSize() => maxSize;

    public int GetMaxItems() => maxItems;

    /// <summary>The queue's clients in order; index 0 is the head.</summary>
    public List<ClientComponent> GetClients() => clientsList;

    /// <summary>A random item count for a new client: between the budget per place and half as much again, within 1..64.</summary>
    public int GetAverageCapacity()
    {
        var average = maxItems / Math.Max(1, maxSize);
        var drawn = GameRandom.Range((float)average, 1.5f * average);
        return Math.Min(Math.Max(1, (int)drawn), MaxItemsPerClient);
    }

    /// <summary>Recomputes the budget: the base plus the visible levels of the live storages.</summary>
    public void RebuildItemsCapacity(StorageComponent? storage)
    {
        var levels = 0;
        foreach (var live in StorageComponent.Hashset)
            levels += live.GetLevel();
        maxItems = startItems + levels;
    }

    protected override void OnEnable()
    {
        OnQueueEnabled.Invoke(this);
        Listen(StorageComponent.OnStorageUpgraded, RebuildItemsCapacity);
        RebuildItemsCapacity(null);
    }

    protected override void OnDisable()
    {
        OnQueueDisabled.Invoke(this);
    }
}
