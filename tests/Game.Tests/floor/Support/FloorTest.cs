using System.Numerics;
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Floor.Support;

/// <summary>
/// Base of the floor tests: a scene with the floor's systems and screens under one state, counter panels for the
/// money and the safe kinds, and builders for item records, carriers, safes and drop zones. Floor statics are reset
/// around each test.
/// </summary>
public abstract class FloorTest : GameTest
{
    private readonly List<GameObject> templates = [];

    protected FloorTest() => RewardedVideo.Ads = Ads;

    /// <summary>The rewarded videos the floor's systems see.</summary>
    protected FakeRewardedAds Ads { get; } = new();

    protected PlayerData Player { get; private set; } = null!;

    protected GameData Game { get; private set; } = null!;

    protected ItemsSystem Items => ItemsSystem.i!;

    protected RecordingSdkSystem Sdk => (RecordingSdkSystem)SdkSystem.i!;

    public override void Dispose()
    {
        base.Dispose();
        TestServices.Stop();
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts the scene: items, storage, drop-zone, stack, sway, haptics and hub systems in the gameplay state.</summary>
    protected void StartFloor(params Type[] moreSystems)
    {
        var scene = new TestScene();
        scene.StartOrder.Clear();
        scene.StartOrder.Add(EGamestate.Gameplay);
        scene.Screen(EGamestate.ItemsShared, typeof(ItemsScreenUI));
        scene.Screen(EGamestate.StoragesShared, typeof(StoragesScreenUI), screen => SetUpStoragesScreen((StoragesScreenUI)screen));
        Type[] systems =
        [
            typeof(SystemA), typeof(VibrationsSystem), typeof(RecordingSdkSystem), typeof(ItemsSystem), typeof(StorageSystem),
            typeof(DropzoneSystem), typeof(StackSystem), typeof(SwaySystem), .. moreSystems,
        ];
        ConfigureScene(scene, scene.State(EGamestate.Gameplay, systems));
        scene.Start(Engine);
        var recorder = Bootstrap.GetSystem<SystemA>();
        Player = recorder.Player;
        Game = recorder.Game;
        // A returning player: the hub's one-time first-launch event would otherwise join the events a test counts.
        Player.IsFirstLaunchDone = true;
        foreach (var kind in new[] { ItemType.Salary, ItemType.Cash, ItemType.Gold, ItemType.Securities })
            Game.ItemPanels[kind] = MakePanel(kind);
    }

    /// <summary>Fills in widgets of the storages' screen before the scene wakes.</summary>
    protected virtual void SetUpStoragesScreen(StoragesScreenUI screen)
    {
    }

    /// <summary>Adds to the scene before it starts (more states, transitions of the gameplay state).</summary>
    protected virtual void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
    }

    /// <summary>An item record with a pooled template of its own.</summary>
    protected ScriptableItem MakeRecord(ItemType kind, int depositReward = 5, int collectReward = 2)
    {
        var template = Inactive(kind + " Item");
        var item = template.AddComponent<ItemComponent>();
        item.itemType = kind;
        new GameObject("Model").Transform.SetParent(template.Transform, false);
        templates.Add(template);
        var record = new ScriptableItem
        {
            Name = kind.ToString(),
            ItemType = kind,
            DepositReward = depositReward,
            CollectReward = collectReward,
            DepositRemoteName = kind.ToString().ToUpperInvariant() + "_DEPOSIT",
            CollectRemoteName = kind.ToString().ToUpperInvariant() + "_COLLECT",
            Models = [template],
        };
        item.scriptableItem = record;
        return record;
    }

    /// <summary>A carrier with a stack (and an animator unless told otherwise), a mover and a grab box (moving with a kinematic body when asked).</summary>
    protected StackComponent MakeCarrier(string name, int capacity = 10, bool isPlayer = false, bool withAnimator = true, float weight = 0f, float speed = 6f, bool withBody = false)
    {
        var carrier = Inactive(name);
        carrier.AddComponent<MoveComponent>().speed = speed;
        if (isPlayer)
            carrier.AddComponent<PlayerComponent>();
        var stack = carrier.AddComponent<StackComponent>();
        stack.capacity = capacity;
        stack.weight = weight;
        carrier.AddComponent<AudioSource>();
        if (withBody)
            carrier.AddComponent<Rigidbody>().IsKinematic = true;
        var hold = new GameObject("Hold");
        hold.Transform.SetParent(carrier.Transform, false);
        hold.AddComponent<HoldpointComponent>();
        var grab = new GameObject("Grab");
        grab.Transform.SetParent(carrier.Transform, false);
        grab.AddComponent<GrabComponent>();
        grab.AddComponent<BoxCollider>().IsTrigger = true;
        if (withAnimator)
        {
            var model = new GameObject("Model");
            model.Transform.SetParent(carrier.Transform, false);
            var animator = model.AddComponent<Animator>();
            animator.AddParameter("IsCarrying", AnimatorParameterType.Bool);
            animator.AddParameter("MoveSpeed", AnimatorParameterType.Float);
        }
        carrier.SetActive(true);
        return stack;
    }

    /// <summary>Takes an item of the record from the pool and puts it on the stack without the flight.</summary>
    protected ItemComponent Put(StackComponent stack, ScriptableItem record)
    {
        var item = Items.CreateItem(record, stack.Transform);
        stack.AddToStack(item, false);
        return item;
    }

    /// <summary>A safe of the record whose capacity is <paramref name="startingCapacity"/> + <paramref name="growth"/> per level above 1.</summary>
    protected StorageComponent MakeStorage(ScriptableItem record, int uniqueId = 0, float startingCapacity = 10, float growth = 5, int level = 1, string eventName = "cash_1")
    {
        var root = Inactive("Safe " + uniqueId);
        var upgrade = root.AddComponent<UpgradeComponent>();
        upgrade.level = level;
        upgrade.startingLevel = level;
        upgrade.startingValue = startingCapacity;
        upgrade.valueProgression = growth;
        upgrade.startingPrice = 100;
        upgrade.priceProgression = 1.15f;
        upgrade.eventName = eventName;
        var body = new GameObject("Storage");
        body.Transform.SetParent(root.Transform, false);
        new GameObject("Drop Transform").Transform.SetParent(body.Transform, false);
        var storage = body.AddComponent<StorageComponent>();
        storage.itemData = record;
        storage.uniqueID = uniqueId;
        storage.upgradeComponent = upgrade;
        storage.bubbleSprite = "bubble_" + record.ItemType.ToString().ToLowerInvariant();
        root.SetActive(true);
        upgrade.InitializeUpgrades();
        return storage;
    }

    /// <summary>A drop zone in front of the safes; carriers come in with <see cref="Enter"/>.</summary>
    protected DropzoneComponent MakeZone(params StorageComponent[] storages)
    {
        var zoneObject = Inactive("Zone");
        var zone = zoneObject.AddComponent<DropzoneComponent>();
        zone.storageArray = [.. storages];
        zoneObject.SetActive(true);
        return zone;
    }

    /// <summary>A drop zone with a 2 x 2 trigger at <paramref name="position"/> in front of the safes, which walkers head for.</summary>
    protected DropzoneComponent MakeZoneAt(Vector3 position, params StorageComponent[] storages)
    {
        var zone = MakeZone(storages);
        zone.Transform.Position = position;
        var box = zone.GameObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        foreach (var storage in storages)
            storage.dropzoneTransform = zone.Transform;
        return zone;
    }

    protected static void Enter(DropzoneComponent zone, StackComponent stack) => Bootstrap.GetSystem<DropzoneSystem>().OnZoneEnter(zone, stack);

    protected static void Exit(DropzoneComponent zone, StackComponent stack) => Bootstrap.GetSystem<DropzoneSystem>().OnZoneExit(zone, stack);

    /// <summary>The saved record's text as the preference store holds it.</summary>
    protected static string SavedText() => Preferences.GetString(PlayerDataInstaller.SaveKey);

    protected static GameObject Inactive(string name)
    {
        var gameObject = new GameObject(name);
        gameObject.SetActive(false);
        return gameObject;
    }

    private static ItemPanelUI MakePanel(ItemType kind)
    {
        var panelObject = Inactive(kind + " Panel");
        var panel = panelObject.AddComponent<ItemPanelUI>();
        var label = new GameObject("Label");
        label.Transform.SetParent(panelObject.Transform, false);
        panel.labelText = label.AddComponent<Text>();
        panelObject.SetActive(true);
        return panel;
    }
}

/// <summary>The hub with its ad-break requests recorded.</summary>
public sealed class RecordingSdkSystem : SdkSystem
{
    public readonly List<string> AdBreakRequests = [];

    public override bool ShowInterstitialBase(string placement, bool isIgnoringTimer)
    {
        AdBreakRequests.Add(placement);
        return false;
    }
}
