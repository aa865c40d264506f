using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// Brings clients into the bank: a spawn tick on a randomised clock creates an ordinary client at a random spawn
/// point while the floor holds fewer than the current limit, and the limit grows by one every
/// <see cref="newCapacityCooldown"/> seconds up to what the queues hold. Important clients (VIPs, investors) ignore
/// the limit. Clients that reach an exit are removed.
/// </summary>
/// <remarks>
/// The grown part of the limit is saved (<see cref="PlayerData.ClientCapacity"/>). No client comes before a storage
/// has announced its item kind. Main thread only.
/// </remarks>
[ExecutionOrder(StartOrder.FloorSystems)]
public sealed class ClientsSystem : GameSystem, IIniting, IUpdating
{
    public const string SpawnPointTag = "ClientSpawnPoint";

    /// <summary>Seconds between spawn ticks during the quick-clients tutorial stage.</summary>
    public const float QuickClientInterval = 0.05f;

    /// <summary>Speed factor of new clients with <see cref="isSpeedhacking"/>.</summary>
    public const float SpeedhackFactor = 16f;

    /// <summary>The client limit before any growth.</summary>
    public int minCapacity = 3;

    /// <summary>Seconds between two growth steps of the limit.</summary>
    public int newCapacityCooldown = 30;

    /// <summary>Mean seconds between two spawn ticks (each tick waits 0.8 to 1.2 times this).</summary>
    public float newClientCooldown = 4f;

    /// <summary>The tutorial stage during which clients come almost at once and appear at their spots.</summary>
    public int quickClientsStage = -1;

    public ClientComponent? clientTemplate;

    /// <summary>Debug: new clients move 16 times faster.</summary>
    public bool isSpeedhacking;

    private readonly List<Transform> enterPoints = [];
    private readonly List<ScriptableItem> clientItems = [];
    private ClientPool? pool;
    private int curCapacity;
    private float nextClientTime;
    private float nextCapacityUpdate;

    /// <summary>The current limit on live ordinary clients.</summary>
    public int CurrentCapacity => curCapacity;

    public float NextClientTime => nextClientTime;

    public IReadOnlyList<ScriptableItem> ClientItems => clientItems;

    public IReadOnlyList<Transform> EnterPoints => enterPoints;

    public void OnInit()
    {
        enterPoints.Clear();
#pragma warning disable RS0030 // scene-wide find once, when the system initializes
        foreach (var point in GameObject.FindGameObjectsWithTag(SpawnPointTag))
#pragma warning restore RS0030
            enterPoints.Add(point.Transform);
    }

    /// <summary>The spawn tick; nothing during a robbery, before the clock is due or before any storage announced its kind.</summary>
    public void OnUpdate()
    {
        if (game.IsRobberyInProgress)
            return;
        var now = Time.TimeSinceStart;
        if (nextClientTime > now || clientItems.Count == 0)
            return;
        CreateClient(clientTemplate, isImportant: false);
        UpdateClientCapacity(isForced: false);
        // The clock advances whether or not a client came.
        nextClientTime = now + GameRandom.Range(0.8f, 1.2f) * newClientCooldown;
        if (player.TutorialStage == quickClientsStage)
            nextClientTime = now + QuickClientInterval;
    }

    /// <summary>
    /// Creates a client of <paramref name="template"/> at a random spawn point and sends it to a queue; null when no
    /// queue is enabled, a robbery runs, clients are held back, the floor is at its limit (ordinary clients only) or
    /// no queue has room for it.
    /// </summary>
    public ClientComponent? CreateClient(ClientComponent? template, bool isImportant)
    {
        if (!template || QueueSystem.QueueCapacity <= 0 || game.IsRobberyInProgress)
            return null;
        var now = Time.TimeSinceStart;
        if (game.NextClientDelay > now)
            return null;
        if (ClientComponent.Hashset.Count >= curCapacity && !isImportant)
            return null;
        var queue = QueueSystem.GetRandomQueue(isImportant);
        if (!queue || enterPoints.Count == 0)
            return null;
        var point = enterPoints[GameRandom.Range(0, enterPoints.Count)];
        var client = Pool.Take(template!, point);
        client.JoinQueue(queue!);
        if (player.TutorialStage == quickClientsStage && client.GetNavAgent() is { } agent)
        {
            agent.Warp(agent.Destination);
            FaceAtOnce(client.Transform, queue!.Transform.Position);
        }
        if (isSpeedhacking && client.GetMover() is { } mover)
            mover.SetSpeed(mover.GetSpeed() * SpeedhackFactor);
        return client;
    }

    /// <summary>Creates an important client; when one came, the next ordinary client waits a full spawn interval.</summary>
    public void CreateVip(ClientComponent template) => CreateImportant(template);

    /// <inheritdoc cref="CreateVip"/>
    public void CreateInvestor(ClientComponent template) => CreateImportant(template);

    /// <summary>
    /// Grows the saved part of the limit by one (capped by what the queues hold) and sets the limit, once per
    /// cooldown unless forced.
    /// </summary>
    public void UpdateClientCapacity(bool isForced)
    {
        var now = Time.TimeSinceStart;
        if (!isForced && nextCapacityUpdate > now)
            return;
        var queueCapacity = Math.Max(0, QueueSystem.QueueCapacity);
        player.ClientCapacity = Math.Clamp(player.ClientCapacity + 1, 0, queueCapacity);
        curCapacity = Math.Clamp(minCapacity + player.ClientCapacity, 0, queueCapacity);
        nextCapacityUpdate = now + newCapacityCooldown;
    }

    /// <summary>An enabled queue lifts the limit to at least its minimum.</summary>
    public void UpdateCurrentCapacity(QueueComponent queue) => curCapacity = Math.Max(curCapacity, minCapacity);

    /// <summary>Records the storage's item kind, once; clients come only once a kind is recorded.</summary>
    public void AddItemType(StorageComponent storage)
    {
        var record = storage.GetItemData();
        if (record != null && !clientItems.Contains(record))
            clientItems.Add(record);
    }

    /// <summary>
    /// Removes a client that reached an exit: its items go back to their pool first, then the client goes back to the
    /// clients' pool for a later visit (a client this system did not make is destroyed).
    /// </summary>
    public void RemoveClient(ClientComponent client)
    {
        if (client.GetStack() is { } stack)
            stack.EmptyStack();
        if (Pool.Return(client))
            ClientComponent.OnClientReturned.Invoke(client);
        else
            Destroy(client.GameObject);
    }

    /// <summary>Idle clients of <paramref name="template"/> waiting in the pool.</summary>
    public int IdleClients(ClientComponent template) => pool?.IdleCount(template) ?? 0;

    /// <summary>Debug: forgets the grown part of the limit.</summary>
    public void ResetCapacity() => player.ClientCapacity = 0;

    protected override void OnEnable()
    {
        Listen(QueueComponent.OnQueueEnabled, UpdateCurrentCapacity);
        Listen(StorageComponent.OnStorageEnabled, AddItemType);
        Listen(ClientComponent.OnRemoveTriggered, RemoveClient);
    }

    private ClientPool Pool => pool ??= new ClientPool(Transform);

    private void CreateImportant(ClientComponent template)
    {
        if (CreateClient(template, isImportant: true))
            nextClientTime = Time.TimeSinceStart + GameRandom.Range(0.8f, 1.2f) * newClientCooldown;
    }

    private static void FaceAtOnce(Transform body, Vector3 target)
    {
        var toward = target - body.Position;
        toward.Y = 0f;
        if (toward.LengthSquared() > 1e-8f)
            body.Rotation = Transform.LookRotation(toward, Vector3.UnitY);
    }

}
