using Brannoc;
using Kestle;

/// <summary>
/// A printing machine of the production line: every 1 / <see cref="speed"/> seconds it consumes one item of its input
/// stockpiles (a machine without inputs needs none) and puts a product on the first output stockpile with room.
/// Its speed and its outputs' capacity come from its two upgrades, multiplied while a printing boost runs.
/// </summary>
/// <remarks>
/// A consumed input waits in the machine ("loaded") until an output has room. Machines join <see cref="Hashset"/>
/// while enabled and are registered by <see cref="entityName"/> when created. Main thread only.
/// </remarks>
public class MachineryComponent : EntityComponent
{
    public const string WorkingFlag = "IsWorking";

    /// <summary>Seconds of an input item's flight into the machine.</summary>
    public const float InputFlightTime = 0.6f;

    /// <summary>Seconds of a product's flight onto its stockpile.</summary>
    public const float ProductFlightTime = 0.8f;

    /// <summary>Machines now enabled.</summary>
    public static readonly ClassWideSet<MachineryComponent> Hashset = new();

    /// <summary>Products per second.</summary>
    public float speed = 1f;

    /// <summary>The machine's registry name ("Money Printer", "Paper Printer").</summary>
    public string entityName = "";

    public Animator? machineAnimator;

    /// <summary>The model punched on upgrades.</summary>
    public Transform? modelTransform;

    /// <summary>Item templates of the products; one is drawn per product.</summary>
    public List<GameObject> productTemplates = [];

    /// <summary>Where input items fly to.</summary>
    public Transform? inputTransform;

    /// <summary>Parent of new products.</summary>
    public Transform? outputTransform;

    public UpgradeComponent? speedUpgrade;

    public UpgradeComponent? capacityUpgrade;

    public List<StockpileComponent> inputStockpiles = [];

    public List<StockpileComponent> outputStockpiles = [];

    private static readonly Action<ItemComponent> ReturnAfterFlight = ItemsSystem.Return;

    private bool isLoaded;
    private bool isWorking;
    private bool isBoosted;
    private float nextProcess;
    private Animator? animatorComponent;
    private AudioSource? audioSource;

    /// <summary>Raised when a machine is created, with its entity name and the machine.</summary>
    public static ClassEvent<string, MachineryComponent> OnMachineryCreated = new();

    public bool IsLoaded() => isLoaded;

    public bool IsWorking() => isWorking;

    public bool IsBoosted() => isBoosted;

    public float GetSpeed() => speed;

    /// <summary>No input is needed, or one has been consumed for the next product.</summary>
    public bool CanCreateProduct() => inputStockpiles.Count == 0 || isLoaded;

    /// <summary>Seconds to turn every input item now waiting into products.</summary>
    public float GetProductionTime()
    {
        var waiting = 0;
        foreach (var input in inputStockpiles)
            waiting += input.GetStackCount();
        return speed > 0f ? waiting / speed : float.PositiveInfinity;
    }

    /// <summary>Every 1 / speed seconds: a product when no input is needed or one is loaded, else an input is consumed first.</summary>
    public void Process()
    {
        var now = Time.TimeSinceStart;
        // A machine without speed stands still until an upgrade gives it one.
        if (now < nextProcess || speed <= 0f)
            return;
        if (CanCreateProduct())
            CreateProduct();
        else
            PrepareProcessor();
        nextProcess = now + 1f / speed;
    }

    /// <summary>Consumes the top item of the first input stockpile holding any, then makes the product; with none the machine goes quiet.</summary>
    public void PrepareProcessor()
    {
        if (FindInputItem() is not { } item)
        {
            isLoaded = false;
            EnableVisuals(false);
            return;
        }
        isLoaded = true;
        var node = item.Transform;
        Tweening.Kill(node);
        // Items have no colliders and nothing reads where one flies: a headless run only waits out the flight.
        if (Engine.Current.IsHeadless)
            Tweening.DelayedCall(InputFlightTime, item, ReturnAfterFlight).SetTarget(node);
        else
            node.MoveTo((inputTransform ?? Transform).Position, InputFlightTime).OnComplete(item, ReturnAfterFlight);
        CreateProduct();
    }

    /// <summary>A product onto the first output stockpile with room; without one the machine goes quiet and stays loaded.</summary>
    public void CreateProduct()
    {
        var output = FindOutputStockpile();
        if (output is null || productTemplates.Count == 0 || ItemsSystem.i is null)
        {
            EnableVisuals(false);
            return;
        }
        if (inputStockpiles.Count > 0)
            isLoaded = false;
        var template = productTemplates[GameRandom.Range(0, productTemplates.Count)];
        var product = ItemsSystem.i.CreateItem(template, outputTransform ?? Transform);
        EnableVisuals(true);
        output.AddItem(product, ProductFlightTime);
        if (FindOutputStockpile() is null)
            EnableVisuals(false);
    }

    /// <summary>The first output stockpile with room, or null.</summary>
    public StockpileComponent? FindOutputStockpile()
    {
        foreach (var output in outputStockpiles)
        {
            if (output && output.HasSpace())
                return output;
        }
        return null;
    }

    /// <summary>Pops the top item of the first input stockpile that holds any; null when all are empty.</summary>
    public ItemComponent? FindInputItem()
    {
        foreach (var input in inputStockpiles)
        {
            if (input && input.TakeTopItem() is { } item)
                return item;
        }
        return null;
    }

    /// <summary>Working look: the animator's flag and the machine's sound fading in or out.</summary>
    public void EnableVisuals(bool on)
    {
        if (isWorking == on)
            return;
        isWorking = on;
        if (animatorComponent)
            animatorComponent!.SetBool(WorkingFlag, on);
        if (audioSource)
        {
            Tweening.Kill(audioSource!);
            audioSource!.VolumeTo(on ? 1f : 0f, 0.2f);
        }
    }

    /// <summary>The speed becomes the upgrade's value at its visible level; ignored while boosted.</summary>
    public void OnSpeedUpgrade(UpgradeComponent upgrade, bool isStarting)
    {
        if (isBoosted)
            return;
        speed = upgrade.GetValue(upgrade.GetLevel());
        UpgradeFeedback();
    }

    /// <summary>Every output stockpile holds the upgrade's visible level (not its value); ignored while boosted.</summary>
    public void OnCapacityUpgrade(UpgradeComponent upgrade, bool isStarting)
    {
        if (isBoosted)
            return;
        foreach (var output in outputStockpiles)
        {
            if (output)
                output.SetCapacity(upgrade.GetLevel());
        }
        UpgradeFeedback();
    }

    /// <summary>The printing boost: speed and output capacities times <paramref name="modifier"/>; ending it re-applies both upgrades.</summary>
    public void SetBoosted(bool boosted, int modifier)
    {
        if (boosted)
        {
            isBoosted = true;
            speed *= modifier;
            foreach (var output in outputStockpiles)
            {
                if (output)
                    output.SetCapacity(output.GetCapacity() * modifier);
            }
        }
        else
        {
            isBoosted = false;
            if (speedUpgrade)
                OnSpeedUpgrade(speedUpgrade!, false);
            if (capacityUpgrade)
                OnCapacityUpgrade(capacityUpgrade!, false);
        }
        UpgradeFeedback();
    }

    /// <summary>Punches the model's scale.</summary>
    public void UpgradeFeedback()
    {
        var model = modelTransform ?? Transform;
        Tweening.Rewind(model);
        Tweening.Kill(model);
        model.PunchScale(0.1f, 0.6f, 8, 2f);
    }

    protected override void Awake()
    {
        animatorComponent = machineAnimator ?? GetComponentInChildren<Animator>(includeInactive: true);
        audioSource = GetComponent<AudioSource>();
        if (audioSource)
            audioSource!.Volume = 0f;
        OnMachineryCreated.Invoke(entityName, this);
    }

    protected override void OnEnable()
    {
        if (speedUpgrade)
            Listen(speedUpgrade!.UpgradeAction, OnSpeedUpgrade);
        if (capacityUpgrade)
            Listen(capacityUpgrade!.UpgradeAction, OnCapacityUpgrade);
        Hashset.Add(this);
        // A machine that appears after its upgrades were set (a factory built or restored later) takes their values now.
        if (speedUpgrade && speedUpgrade!.IsInitialized())
            OnSpeedUpgrade(speedUpgrade, true);
        if (capacityUpgrade && capacityUpgrade!.IsInitialized())
            OnCapacityUpgrade(capacityUpgrade, true);
    }

    protected override void OnDisable()
    {
        Hashset.Remove(this);
    }
}
