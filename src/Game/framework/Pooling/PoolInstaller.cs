using Brannoc.Pooling;
using Kestle;

namespace Brannoc;

/// <summary>
/// Fills the pools when the scene starts (before <see cref="Bootstrap"/>): every <see cref="Pool"/> asset of the
/// content folder <see cref="loadingPath"/> becomes a pool. Pools kept across scenes are not made twice. Every
/// <see cref="trimSeconds"/> of play it lets go of the idle instances the pools no longer need
/// (<see cref="PoolingSystem.TrimToRecentUse"/>).
/// </summary>
[ExecutionOrder(StartOrder.PoolInstaller)]
public sealed class PoolInstaller : Behaviour
{
    /// <summary>Create the pools up front; otherwise nothing is pooled in advance.</summary>
    public bool usePooling = true;

    /// <summary>Capacity of pools whose asset gives none; below 1 keeps the pooling system's.</summary>
    public int baseCapacity = PoolingSystem.DefaultBaseCapacity;

    /// <summary>The content folder of the pool assets.</summary>
    public string loadingPath = "Pooling";

    /// <summary>Seconds of play between two trims of the pools; 0 or less never trims.</summary>
    public float trimSeconds = 120f;

    private float nextTrim;

    protected override void Start()
    {
        if (usePooling)
            PoolingSystem.Init(Resources.LoadAll<Pool>(loadingPath), baseCapacity);
        nextTrim = Time.TimeSinceStart + trimSeconds;
    }

    protected override void Update()
    {
        if (trimSeconds <= 0f || Time.TimeSinceStart < nextTrim)
            return;
        nextTrim = Time.TimeSinceStart + trimSeconds;
        PoolingSystem.TrimToRecentUse();
    }
}
