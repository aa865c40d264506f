using Brannoc;
using Kestle;

/// <summary>
/// Registers the enabled queues, picks a queue for each new client, fills the client's stack with items of one
/// kind, lines the clients up behind each queue's anchor, starts the patience bar of the head, and sends leaving
/// clients to a random exit.
/// </summary>
/// <remarks>
/// <see cref="QueueList"/> and <see cref="QueueCapacity"/> follow the enabling and disabling of queues and start
/// empty with each scene. During a robbery at a safety level below 2 nobody moves until the next rebuild. Main
/// thread only.
/// </remarks>
[ExecutionOrder(StartOrder.FloorSystems)]
public sealed class QueueSystem : GameSystem, IIniting
{
    public const string ExitPointTag = "ClientRemovePoint";

    /// <summary>Safety level from which the queues keep moving during a robbery.</summary>
    public const int SafeQueueLevel = 2;

    private static readonly List<QueueComponent> queueList = [];
    private static readonly List<QueueComponent> openQueues = [];

    /// <summary>Distance between neighbouring places in a queue.</summary>
    public float gapSize = 1.2f;

    private readonly List<Transform> exitPoints = [];
    private readonly Dictionary<ClientComponent, QueueComponent> clientsInQueues = [];
    private Action<ClientComponent>? leftAngry;

    /// <summary>Sum of the sizes of the enabled queues.</summary>
    public static int QueueCapacity { get; private set; }

    /// <summary>The enabled queues, in order of enabling.</summary>
    public static IReadOnlyList<QueueComponent> QueueList => queueList;

    /// <summary>Raised when a VIP client gave up waiting; main thread.</summary>
    public static ClassEvent OnVipLeft = new();

    public IReadOnlyList<Transform> ExitPoints => exitPoints;

    /// <summary>The queue a live client joined, or null.</summary>
    public QueueComponent? QueueOf(ClientComponent client) => clientsInQueues.GetValueOrDefault(client);

    public void OnInit()
    {
        exitPoints.Clear();
#pragma warning disable RS0030 // scene-wide find once, when the system initializes
        foreach (var point in GameObject.FindGameObjectsWithTag(ExitPointTag))
#pragma warning restore RS0030
            exitPoints.Add(point.Transform);
    }

    /// <summary>
    /// A queue for a new client: with <paramref name="ignoreLimits"/> any enabled queue, full or not; otherwise one of
    /// those with room, drawn uniformly; null when there is none.
    /// </summary>
    public static QueueComponent? GetRandomQueue(bool ignoreLimits)
    {
        if (ignoreLimits && queueList.Count > 0)
            return queueList[GameRandom.Range(0, queueList.Count)];
        openQueues.Clear();
        for (var i = 0; i < queueList.Count; i++)
        {
            if (queueList[i].GetClients().Count < queueList[i].GetMaxSize())
                openQueues.Add(queueList[i]);
        }
        return openQueues.Count == 0 ? null : openQueues[GameRandom.Range(0, openQueues.Count)];
    }

    /// <summary>Puts a joining client at the back of the queue, gives it its items and lines the queue up again.</summary>
    public void OnQueueJoined(ClientComponent client, QueueComponent queue)
    {
        queue.GetClients().Add(client);
        client.SetQueueTransform(queue.Transform);
        AddItemsToClient(client, queue);
        clientsInQueues[client] = queue;
        RebuildQueue(queue);
    }

    /// <summary>A client starts to leave: its bar hides, it leaves its queue's line (the others move up) and walks to a random exit.</summary>
    public void OnQueueLeft(ClientComponent client)
    {
        client.ShowTimer(false);
        // A client that gave up waiting leaves here without passing its own leaving step; it is not queued any more either.
        client.SetQueueTransform(null);
        if (clientsInQueues.TryGetValue(client, out var queue) && queue && queue.GetClients().Remove(client))
            RebuildQueue(queue);
        if (exitPoints.Count > 0 && client.GetNavAgent() is { } agent)
            agent.SetDestination(exitPoints[GameRandom.Range(0, exitPoints.Count)].Position);
    }

    /// <summary>A client whose patience ran out: a VIP tells first, then it leaves and shows it is angry.</summary>
    public void OnQueueLeftAngry(ClientComponent client)
    {
        if (client.GetComponent<IVipVisitor>() != null)
            OnVipLeft.Invoke();
        OnQueueLeft(client);
        client.PlayReaction(ReactionType.Angry);
    }

    /// <summary>
    /// Sends every client of the queue to its place (the head at the anchor, each next one a gap further back) and
    /// starts the head's patience bar; nothing while a robbery freezes the floor.
    /// </summary>
    public void RebuildQueue(QueueComponent queue)
    {
        if (game.IsRobberyInProgress && game.SafetyLevel < SafeQueueLevel)
            return;
        var clients = queue.GetClients();
        var anchor = queue.Transform;
        for (var i = 0; i < clients.Count; i++)
        {
            if (clients[i].GetNavAgent() is not { } agent)
                continue;
            agent.ResetPath();
            agent.SetDestination(anchor.Position + anchor.Forward * (i * gapSize));
        }
        if (clients.Count > 0)
            clients[0].ShowTimer(true, leftAngry ??= OnQueueLeftAngry);
    }

    /// <summary>Lines up every queue again (after a robbery).</summary>
    public void RegroupClients()
    {
        for (var i = 0; i < queueList.Count; i++)
            RebuildQueue(queueList[i]);
    }

    /// <summary>
    /// Fills the client's stack with items of one randomly drawn kind: before each item a fresh count is drawn, and
    /// the item is added only while fewer than that count were added. Stops when the client's stack has no room.
    /// </summary>
    public void AddItemsToClient(ClientComponent client, QueueComponent queue)
    {
        if (client.GetStack() is not { } stack || ItemsSystem.i is not { } items || items.GetRandomItem() is not { } record)
            return;
        for (var added = 0; added < queue.GetAverageCapacity(); added++)
        {
            if (!stack.HasSpace())
                return;
            var item = items.CreateItem(record, client.Transform);
            if (!stack.CanAddToStack(item))
            {
                items.ReturnItem(item);
                return;
            }
            stack.AddToStack(item, useTweening: false);
        }
    }

    public void OnQueueAdded(QueueComponent queue)
    {
        if (queueList.Contains(queue))
            return;
        queueList.Add(queue);
        QueueCapacity += queue.GetMaxSize();
    }

    public void OnQueueRemoved(QueueComponent queue)
    {
        if (queueList.Remove(queue))
            QueueCapacity -= queue.GetMaxSize();
    }

    /// <summary>Forgets the registered queues and the class-wide event. For tests.</summary>
    internal static void ResetStatics()
    {
        queueList.Clear();
        openQueues.Clear();
        QueueCapacity = 0;
    }

    protected override void Awake()
    {
        // The queues of an earlier scene are gone; this scene's queues register as they enable.
        queueList.Clear();
        QueueCapacity = 0;
    }

    protected override void OnEnable()
    {
        Listen(QueueComponent.OnQueueEnabled, OnQueueAdded);
        Listen(QueueComponent.OnQueueDisabled, OnQueueRemoved);
        Listen(ClientComponent.OnQueueLeaving, OnQueueLeft);
        Listen(ClientComponent.OnQueueJoining, OnQueueJoined);
        Listen(ClientComponent.OnClientDestroyed, Forget);
        Listen(ClientComponent.OnClientReturned, Forget);
    }

    /// <summary>A destroyed or pooled client leaves the records; if it still stood in a line, the others move up.</summary>
    private void Forget(ClientComponent client)
    {
        if (clientsInQueues.Remove(client, out var queue) && queue && queue.GetClients().Remove(client))
            RebuildQueue(queue);
    }

}
