using System.Numerics;
using Kestle.Tests.Resources;

namespace Kestle.Tests.Content;

/// <summary>A safe-like behaviour with a field of every kind content sets; records what it saw when it woke.</summary>
public sealed class Safe : Behaviour
{
    public static List<string>? Calls;

    public int capacity = 10;
    public ItemKind item;
    public Tint tint;
    public Vector3 offset;
    public Safe? neighbour;
    public GameObject? dropzone;
    public Transform? point;
    public List<Safe?> chain = [];
    public TestItem? definition;
    public GameObject? prefab;
    public Courier? courierPrefab;

    public int capacityAtAwake = -1;
    public int neighbourCapacityAtAwake = -1;

    protected override void Awake()
    {
        capacityAtAwake = capacity;
        neighbourCapacityAtAwake = neighbour?.capacity ?? -1;
        Calls?.Add($"{GameObject.Name}:Awake");
    }

    protected override void Start() => Calls?.Add($"{GameObject.Name}:Start");
}

public sealed class Courier : Behaviour
{
    public Transform? home;
    public Safe? target;
}

/// <summary>A component without a life cycle.</summary>
public sealed class Counter : Component
{
    public int count;
}

/// <summary>A data asset that lists templates, as an item lists its models.</summary>
public sealed class ModelItem : DataAsset
{
    public List<GameObject?> models = [];
}

/// <summary>A component that holds a data asset.</summary>
public sealed class ItemHolder : Component
{
    public ModelItem? item;
}
