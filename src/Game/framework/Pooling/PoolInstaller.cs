using Brannoc.Pooling;
using Kestle;

namespace Brannoc;

/// <summary>
/// Fills the pools when the scene starts (before <see cref="Bootstrap"/>): every <see cref="Pool"/> asset of the
/// content folder <see cref="loadingPath"/> becomes a pool. Pools kept across scenes are not made twice.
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

    protected override void Start()
    {
        if (usePooling)
            PoolingSystem.Init(Resources.LoadAll<Pool>(loadingPath), baseCapacity);
    }
}
