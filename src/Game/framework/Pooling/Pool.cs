using Kestle;

namespace Brannoc.Pooling;

/// <summary>A designer's pool description, loaded from the pool folder by the <see cref="PoolInstaller"/>.</summary>
public sealed class Pool : DataAsset, IPoolData
{
    public int capacity;

    public float poolTime;

    public bool dontDestroy;

    public GameObject? template;

    public List<Component> cachedComponents = [];

    public int Capacity => capacity;

    public float PoolTime => poolTime;

    public bool DontDestroy => dontDestroy;

    /// <exception cref="InvalidOperationException">The asset names no template.</exception>
    public GameObject Template => template ?? throw new InvalidOperationException($"The pool '{Name}' has no template.");

    public IReadOnlyList<Component> Components => cachedComponents;

    /// <summary>Designer command: caches every component of the template.</summary>
    public void GetComponents()
    {
        cachedComponents.Clear();
        Template.GetComponents(cachedComponents);
    }
}
