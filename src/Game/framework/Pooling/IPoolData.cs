using Kestle;

namespace Brannoc.Pooling;

/// <summary>A pool's description: one pool per template, keyed by the template's name.</summary>
public interface IPoolData
{
    /// <summary>Instances created up front; 0 or less means the pooling system's base capacity.</summary>
    int Capacity { get; }

    /// <summary>Above 0, every handed-out instance returns by itself after this many seconds of real time.</summary>
    float PoolTime { get; }

    /// <summary>The pool, its group and its instances survive scene loads.</summary>
    bool DontDestroy { get; }

    /// <summary>The object copied into the pool; its name is the pool's key.</summary>
    GameObject Template { get; }

    /// <summary>Components of the template whose counterparts on each instance are cached by class.</summary>
    IReadOnlyList<Component> Components { get; }
}
