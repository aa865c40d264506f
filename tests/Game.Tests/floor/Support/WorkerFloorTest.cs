using System.Numerics;
using Brannoc;
using Kestle;

namespace Game.Tests.Floor.Support;

/// <summary>
/// Floor tests of workers: the walking floor with the workers system, and builders for workers at their posts and
/// safes with drop zones. The reactions workers play are recorded.
/// </summary>
public abstract class WorkerFloorTest : CarrierFloorTest
{
    protected const int WorkerLayer = 12;

    protected WorkerFloorTest() => ReactionComponent.PlayReaction += RecordReaction;

    /// <summary>Reactions played so far, with the name of the character.</summary>
    protected List<(string Name, ReactionType Reaction)> Reactions { get; } = [];

    protected WorkersSystem Workers => Bootstrap.GetSystem<WorkersSystem>();

    public override void Dispose()
    {
        ReactionComponent.PlayReaction -= RecordReaction;
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void StartWorkers(params Type[] moreSystems) => StartWalkingFloor([typeof(WorkersSystem), .. moreSystems]);

    /// <summary>
    /// A worker standing at its post at <paramref name="post"/>, facing +z and a queue 3 units towards -z that it turns
    /// to on coming home, with a post trigger; its capacity upgrade starts at <paramref name="capacity"/> at level 1,
    /// growing by 1.
    /// </summary>
    protected WorkerComponent MakeWorker(Vector3 post, int capacity = 4, string name = "Worker")
    {
        var postObject = new GameObject(name + " Post");
        postObject.Transform.Position = post;
        var queue = new GameObject(name + " Queue Target");
        queue.Transform.Position = post + new Vector3(0, 0, -3);
        var upgrade = new GameObject(name + " Upgrade").AddComponent<UpgradeComponent>();
        upgrade.startingLevel = 1;
        upgrade.startingValue = capacity;
        upgrade.valueProgression = 1;

        var workerObject = MakeWalker(name, post);
        var worker = workerObject.AddComponent<WorkerComponent>();
        worker.workerPoint = postObject.Transform;
        worker.queueTarget = queue.Transform;
        worker.upgradeComponent = upgrade;
        workerObject.SetActive(true);
        upgrade.InitializeUpgrades();

        var trigger = postObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1, 2, 1);
        postObject.AddComponent<RotateComponent>().worker = worker;
        return worker;
    }

    /// <summary>
    /// An inactive navigation-walked carrier at <paramref name="position"/>: controller, agent, mover, stack, sound, an
    /// animator, a reaction point and a grab box in front of it with its own body.
    /// </summary>
    protected static GameObject MakeWalker(string name, Vector3 position)
    {
        var walker = Inactive(name);
        walker.Layer = WorkerLayer;
        walker.Transform.Position = position;
        walker.AddComponent<CharacterController>();
        var agent = walker.AddComponent<NavigationAgent>();
        agent.Acceleration = 0f;
        agent.StoppingDistance = 0.05f;
        walker.AddComponent<MoveComponent>().speed = 6f;
        walker.AddComponent<StackComponent>();
        walker.AddComponent<AudioSource>();
        var model = new GameObject("Model");
        model.Transform.SetParent(walker.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.AddParameter("IsCarrying", AnimatorParameterType.Bool);
        animator.AddParameter("IsMoving", AnimatorParameterType.Bool);
        animator.AddParameter("MoveSpeed", AnimatorParameterType.Float);
        var reaction = new GameObject("Reaction");
        reaction.Transform.SetParent(walker.Transform, false);
        reaction.AddComponent<ReactionComponent>();
        // The grab box sits in front of the walker; a carrying worker moves it back onto its body.
        var grab = new GameObject("Grab") { Layer = GrabLayer };
        grab.Transform.SetParent(walker.Transform, false);
        grab.Transform.LocalPosition = new Vector3(0, 0, -WorkersSystem.CarryingBoxCenter.Z);
        var box = grab.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = WorkersSystem.CollectingBoxSize;
        grab.AddComponent<Rigidbody>().IsKinematic = true;
        grab.AddComponent<GrabComponent>();
        return walker;
    }

    /// <summary>A safe of <paramref name="record"/> whose drop zone lies at <paramref name="zone"/>.</summary>
    protected StorageComponent MakeSafeAt(ScriptableItem record, Vector3 zone, int capacity, int uniqueId, int amount = 0)
    {
        var storage = MakeStorage(record, uniqueId, startingCapacity: capacity, growth: 5);
        storage.InitializeStorage(amount, 0);
        MakeZoneAt(zone, storage);
        return storage;
    }

    protected static BoxCollider GrabBox(WorkerComponent worker) => worker.GetGrabber()!.GetCollider()!;

    private void RecordReaction(ReactionType reaction, ReactionComponent character) =>
        Reactions.Add((character.Transform.Parent?.Name ?? character.Name, reaction));
}
