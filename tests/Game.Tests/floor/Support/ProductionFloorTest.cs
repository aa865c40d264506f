/*
 * Sets up a production floor and builds the pieces it works with, on top of the worker floor it
 * inherits. A derived test calls StartProduction first, which adds the stockpile, machinery and
 * production-worker systems to the ones StartWorkers starts. It then builds stockpiles and passes
 * them to a machine as its inputs or outputs. IsWorking reads a machine's state back from the
 * animator that MakeMachine placed under it.
 */
using System.Numerics;
using Brannoc;
using Kestle;

namespace Game.Tests.Floor.Support;

/// <summary>Floor tests of the production line: the stockpile, machine and production-worker systems, and builders for stockpiles and machines.</summary>
public abstract class ProductionFloorTest : WorkerFloorTest
{
    protected StockpileSystem Stockpiles => Bootstrap.GetSystem<StockpileSystem>();

    /// <summary>
    /// Stockpiles looks its system up in Bootstrap on each access, so this has to run before a test
    /// uses that property.
    /// </summary>
    protected void StartProduction() =>
        StartWorkers(typeof(StockpileSystem), typeof(MachinerySystem), typeof(ProductionWorkerSystem));

    /// <summary>A stockpile with a 2 x 2 trigger at <paramref name="position"/>.</summary>
    protected StockpileComponent MakeStockpile(StockpileType type, ItemType kind, int capacity, Vector3 position = default, string name = "Stockpile")
    {
        // The object is built inactive and switched on last, so the pile wakes with its type, item
        // and capacity already set and its trigger in place.
        var pileObject = Inactive(name);
        pileObject.Transform.Position = position;
        var pile = pileObject.AddComponent<StockpileComponent>();
        pile.stockpileType = type;
        pile.itemType = kind;
        pile.capacity = capacity;
        var box = pileObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        pileObject.SetActive(true);
        return pile;
    }

    /// <summary>A machine making products of <paramref name="product"/>, with an animator and a sound.</summary>
    protected MachineryComponent MakeMachine(float speed, ScriptableItem product, StockpileComponent[] outputs, StockpileComponent[]? inputs = null, string name = "Printer")
    {
        var machineObject = Inactive(name);
        machineObject.AddComponent<AudioSource>();
        var machine = machineObject.AddComponent<MachineryComponent>();
        machine.entityName = name;
        machine.speed = speed;
        // The product must yield a template: the null-forgiving mark only silences the compiler,
        // and a null would land in the list.
        machine.productTemplates = [product.GetTemplate()!];
        machine.outputStockpiles = [.. outputs];
        // Leaving out the inputs gives an empty list, not null, which makes a machine with no
        // stockpile to draw from.
        machine.inputStockpiles = [.. inputs ?? []];
        var model = new GameObject("Model");
        model.Transform.SetParent(machineObject.Transform, false);
        // The flag is declared on the child's animator because IsWorking searches the children for
        // one and reads this same parameter.
        model.AddComponent<Animator>().AddParameter(MachineryComponent.WorkingFlag, AnimatorParameterType.Bool);
        machine.modelTransform = model.Transform;
        machineObject.SetActive(true);
        return machine;
    }

    /// <summary>An upgrade at level 1 starting at <paramref name="startingValue"/>, growing by <paramref name="growth"/>.</summary>
    protected static UpgradeComponent MakeUpgrade(float startingValue, float growth, string name = "Upgrade")
    {
        var upgrade = new GameObject(name).AddComponent<UpgradeComponent>();
        upgrade.startingLevel = 1;
        upgrade.startingValue = startingValue;
        upgrade.valueProgression = growth;
        return upgrade;
    }

    protected static bool IsWorking(MachineryComponent machine) =>
        machine.GetComponentInChildren<Animator>()!.GetBool(MachineryComponent.WorkingFlag);
}
