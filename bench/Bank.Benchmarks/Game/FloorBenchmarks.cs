/*
 * Measures a single engine step over a small scene assembled in code, with only the drop zone and
 * sway systems in it, instead of loading the whole game. Setup registers Build as scene 0, loads
 * it and steps twice, and only then runs Populate, which asks Bootstrap for the running
 * DropzoneSystem. Populate pairs each carrier with its own safe and zone and fills the carrier's
 * stack from the pool. Cleanup takes the engine, the preferences and the save folder down again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brannoc;
using Brannoc.Pooling;
using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// A floor frame with ten carriers of 30 items each standing in drop zones whose safes are full (the deposit loop
/// looks at every item every frame) while every stack sways: 0 B in steady state.
/// </summary>
[MemoryDiagnoser]
public class FloorBenchmarks
{
    private const int Carriers = 10;
    private const int ItemsEach = 30;

    /// <summary>
    /// Named anew for each instance, so a run starts without earlier saves and Cleanup can delete
    /// the folder whole.
    /// </summary>
    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "floor-bench-" + Guid.NewGuid().ToString("N"));
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.DefaultSink = null;
        GameStatics.Reset();
        Preferences.Open(saveFolder);
        engine = new Engine(new SimulatedClock());
        engine.Scenes.Register(0, "Floor", _ => Build());
        engine.Scenes.LoadNow(0);
        engine.StepFrames(2);
        Populate();
        // Warm up: starts, slides and first sway frames happen before measuring.
        engine.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The engine goes before the preferences it ran with, and the folder last, once they are
        // closed.
        engine.Dispose();
        Preferences.Close();
        GameStatics.Reset();
        if (Directory.Exists(saveFolder))
            Directory.Delete(saveFolder, recursive: true);
    }

    [Benchmark]
    public void FullZonesAndSwayFrame() => engine.Step();

    private static void Build()
    {
        var installers = new GameObject("Installers");
        var states = installers.AddComponent<GameStateInstaller>();
        states.useArray = true;
        states.gameStatesOrder = [EGamestate.Gameplay];
        installers.AddComponent<PlayerDataInstaller>();
        installers.AddComponent<InjectionsInstaller>();
        var gameplay = new GameObject("Gameplay").AddComponent<GameStateSetuper>();
        gameplay.type = EGamestate.Gameplay;
        // Each system gets a child object of its own under the Gameplay state, the one state in
        // the order set above.
        foreach (var system in new[] { typeof(DropzoneSystem), typeof(SwaySystem) })
        {
            var child = new GameObject(system.Name);
            child.Transform.SetParent(gameplay.Transform);
            child.AddComponent(system);
        }
        new GameObject("Bootstrap").AddComponent<Bootstrap>();
    }

    private static void Populate()
    {
        var record = new ScriptableItem { ItemType = ItemType.Cash, DepositReward = 5 };
        var template = Inactive("Cash");
        template.AddComponent<ItemComponent>().itemType = ItemType.Cash;
        new GameObject("Model").Transform.SetParent(template.Transform, false);
        // 10 carriers of 30 items make 300, exactly the number of objects the loop below takes.
        PoolingSystem.InitPool(template, Carriers * ItemsEach, false, 0f);
        var dropzones = Bootstrap.GetSystem<DropzoneSystem>();
        for (var c = 0; c < Carriers; c++)
        {
            var zone = Zone(record, c);
            var stack = Carrier(c);
            for (var i = 0; i < ItemsEach; i++)
            {
                var item = PoolingSystem.GetObject(template).GetComponent<ItemComponent>()!;
                item.scriptableItem = record;
                stack.AddToStack(item, false);
            }
            // Entry is reported by a direct call: the zones are never positioned, so it does not
            // depend on a carrier standing inside one.
            dropzones.OnZoneEnter(zone, stack);
        }
    }

    private static DropzoneComponent Zone(ScriptableItem record, int index)
    {
        var root = Inactive("Safe " + index);
        var upgrade = root.AddComponent<UpgradeComponent>();
        upgrade.startingValue = 1;
        var storage = root.AddComponent<StorageComponent>();
        storage.itemData = record;
        storage.upgradeComponent = upgrade;
        root.SetActive(true);
        // The upgrade is initialized before the storage that refers to it.
        upgrade.InitializeUpgrades();
        storage.InitializeStorage(1, 0);
        var zoneObject = Inactive("Zone " + index);
        var zone = zoneObject.AddComponent<DropzoneComponent>();
        zone.storageArray = [storage];
        zoneObject.SetActive(true);
        return zone;
    }

    private static StackComponent Carrier(int index)
    {
        var carrier = Inactive("Carrier " + index);
        carrier.Transform.Position = new Vector3(index * 3, 0, 0);
        carrier.AddComponent<MoveComponent>();
        var stack = carrier.AddComponent<StackComponent>();
        // Equal to the items handed out, so the thirtieth item fills the stack exactly.
        stack.capacity = ItemsEach;
        stack.weight = 0.5f;
        var model = new GameObject("Model");
        model.Transform.SetParent(carrier.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.AddParameter("IsCarrying", AnimatorParameterType.Bool);
        carrier.SetActive(true);
        return stack;
    }

    /// <summary>
    /// Switched off before any component is added, so callers can set fields first and activate the
    /// object afterwards; the item template is never activated and serves only as the pool's key
    /// and model.
    /// </summary>
    private static GameObject Inactive(string name)
    {
        var gameObject = new GameObject(name);
        gameObject.SetActive(false);
        return gameObject;
    }
}
