using Kestle;

namespace Brannoc.Pooling;

/// <summary>A pool description made in code; it caches no components.</summary>
public sealed class PoolingData(GameObject template, int capacity, bool dontDestroy, float poolTime) : IPoolData
{
    public int Capacity { get; } = capacity;

    public float PoolTime { get; } = poolTime;

    public bool DontDestroy { get; } = dontDestroy;

    public GameObject Template { get; } = template ?? throw new ArgumentNullException(nameof(template));

    public IReadOnlyList<Component> Components => [];
}
