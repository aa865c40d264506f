namespace Brannoc;

/// <summary>The scene's game systems by exact class, one instance per class, in registration order.</summary>
public sealed class SystemRegistry
{
    private readonly Dictionary<Type, GameSystem> byClass = [];
    private readonly List<GameSystem> all = [];

    /// <summary>Every registered system, in registration order.</summary>
    public IReadOnlyList<GameSystem> All => all;

    public int Count => all.Count;

    /// <summary>Registers <paramref name="system"/> under its exact class.</summary>
    /// <exception cref="InvalidOperationException">A system of that class is registered already.</exception>
    public void Register(GameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var type = system.GetType();
        if (!byClass.TryAdd(type, system))
            throw new InvalidOperationException(
                $"Two game systems of class {type.Name}: on '{byClass[type].Name}' and on '{system.Name}'. A scene holds one system per class.");
        all.Add(system);
    }

    /// <summary>The system whose exact class is <typeparamref name="T"/> (derived classes do not count).</summary>
    /// <exception cref="KeyNotFoundException">No system of that class is registered.</exception>
    public T Get<T>() where T : GameSystem =>
        byClass.TryGetValue(typeof(T), out var system)
            ? (T)system
            : throw new KeyNotFoundException($"No game system of class {typeof(T).Name} is registered in this scene.");

    public bool Contains(Type type) => byClass.ContainsKey(type);
}
