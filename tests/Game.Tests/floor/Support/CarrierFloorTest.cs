using System.Numerics;
using Brannoc;
using Kestle;

namespace Game.Tests.Floor.Support;

/// <summary>
/// Floor tests with characters that walk: a walkable floor, the player with a grab box, clients from a template,
/// queues, spawn and exit points, and the player's, the clients' and the queues' systems besides the floor's own.
/// </summary>
public abstract class CarrierFloorTest : FloorTest
{
    /// <summary>Layers of the walking bodies; the player walks through clients while its grab box still meets their donation zones.</summary>
    protected const int PlayerLayer = 8;
    protected const int ClientLayer = 9;
    protected const int GrabLayer = 10;
    protected const int DonationLayer = 11;

    protected ClientsSystem Clients => Bootstrap.GetSystem<ClientsSystem>();

    protected QueueSystem Queues => Bootstrap.GetSystem<QueueSystem>();

    /// <summary>
    /// Starts the floor with the systems of walking characters and a walkable 40 x 40 floor around the origin;
    /// <paramref name="moreSystems"/> update before the movers move.
    /// </summary>
    protected void StartWalkingFloor(params Type[] moreSystems)
    {
        StartFloor([typeof(QueueSystem), typeof(ClientsSystem), .. moreSystems, typeof(MoveSystem), typeof(GrabmodifierSystem)]);
        Kestle.Physics.IgnoreLayerCollision(PlayerLayer, ClientLayer);
        var surface = new GameObject("Floor").AddComponent<NavigationSurface>();
        surface.Area = new NavigationArea { AgentRadius = 0.3f }.AddFloor(Vector3.Zero, new Vector2(40, 40));
        Queues.gapSize = 1f;
    }

    /// <summary>The player: a controller, a mover, a stack, an input component and a grab box of 1 x 1 x 1 with its own body.</summary>
    protected PlayerComponent MakePlayer(Vector3 position, int capacity = 10, float weight = 0f, float speed = 6f, params ItemType[] forbidden)
    {
        var playerObject = Inactive("Player");
        playerObject.Layer = PlayerLayer;
        playerObject.Transform.Position = position;
        playerObject.AddComponent<CharacterController>();
        playerObject.AddComponent<MoveComponent>().speed = speed;
        playerObject.AddComponent<InputComponent>();
        var player = playerObject.AddComponent<PlayerComponent>();
        var stack = playerObject.AddComponent<StackComponent>();
        stack.capacity = capacity;
        stack.weight = weight;
        playerObject.AddComponent<AudioSource>();
        AddCarrierParts(playerObject, withGrabBox: true);
        playerObject.GetComponentInChildren<GrabComponent>(includeInactive: true)!.forbiddenItems = [.. forbidden];
        playerObject.SetActive(true);
        return player;
    }

    /// <summary>A client template under an inactive holder (never in play): agent, mover, controller, a stack of 64, a donation zone and a patience bar.</summary>
    protected ClientComponent MakeClientTemplate(float speed = 4f, float timerQueue = 30f, bool important = false)
    {
        var template = new GameObject(important ? "Vip" : "Client") { Layer = ClientLayer };
        template.Transform.SetParent(Inactive("Templates").Transform, false);
        template.AddComponent<CharacterController>();
        template.AddComponent<NavigationAgent>().Acceleration = 0f;
        template.AddComponent<MoveComponent>().speed = speed;
        var stack = template.AddComponent<StackComponent>();
        stack.capacity = 64;
        var client = template.AddComponent<ClientComponent>();
        client.timerQueue = timerQueue;
        client.isImportant = important;
        AddCarrierParts(template, withGrabBox: false);
        var donation = new GameObject("Donation") { Layer = DonationLayer };
        donation.Transform.SetParent(template.Transform, false);
        donation.AddComponent<SphereCollider>().IsTrigger = true;
        donation.AddComponent<DonationComponent>();
        var bar = new GameObject("Bar");
        bar.Transform.SetParent(template.Transform, false);
        client.bar = bar.AddComponent<Canvas>();
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(bar.Transform, false);
        client.fillbarr = fill.AddComponent<Image>();
        var reaction = new GameObject("Reaction");
        reaction.Transform.SetParent(template.Transform, false);
        reaction.AddComponent<ReactionComponent>();
        return client;
    }

    /// <summary>A queue whose head stands at <paramref name="anchor"/>, the others behind it towards +z.</summary>
    protected QueueComponent MakeQueue(Vector3 anchor, int maxSize = 8, int startItems = 10, string name = "Queue")
    {
        var queueObject = Inactive(name);
        queueObject.Transform.Position = anchor;
        var queue = queueObject.AddComponent<QueueComponent>();
        queue.maxSize = maxSize;
        queue.startItems = startItems;
        queueObject.SetActive(true);
        return queue;
    }

    /// <summary>A tagged point; spawn points are plain nodes, exit points carry a trigger.</summary>
    protected static Transform MakePoint(string tag, Vector3 position)
    {
        var point = new GameObject(tag) { Tag = tag };
        point.Transform.Position = position;
        if (tag == ClientComponent.RemovePointTag)
        {
            var box = point.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 2, 2);
        }
        return point.Transform;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    protected void StepUntil(Func<bool> done, double maxSeconds, string what)
    {
        var frames = (int)(maxSeconds * 60);
        for (var i = 0; i < frames && !done(); i++)
            Engine.Step();
        Assert.True(done(), $"Not within {maxSeconds} s: {what}");
    }

    private static void AddCarrierParts(GameObject carrier, bool withGrabBox)
    {
        var hold = new GameObject("Hold");
        hold.Transform.SetParent(carrier.Transform, false);
        hold.Transform.LocalPosition = new Vector3(0, 1, 0.4f);
        hold.AddComponent<HoldpointComponent>();
        var model = new GameObject("Model");
        model.Transform.SetParent(carrier.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.AddParameter("IsCarrying", AnimatorParameterType.Bool);
        animator.AddParameter("IsMoving", AnimatorParameterType.Bool);
        animator.AddParameter("MoveSpeed", AnimatorParameterType.Float);
        animator.AddParameter(ClientComponent.HappyAnimationValue, AnimatorParameterType.Int);
        animator.AddParameter(ClientComponent.HappyTrigger, AnimatorParameterType.Trigger);
        if (!withGrabBox)
            return;
        var grab = new GameObject("Grab") { Layer = GrabLayer };
        grab.Transform.SetParent(carrier.Transform, false);
        grab.AddComponent<BoxCollider>().IsTrigger = true;
        grab.AddComponent<Rigidbody>().IsKinematic = true;
        grab.AddComponent<GrabComponent>();
    }
}
