using Brannoc;

namespace Bank.Simulation;

/// <summary>
/// The scene's game system of class T, kept once found while the scene's system registry stays the same (a registry
/// only grows and never replaces a system), so a per-frame check costs no look-up.
/// </summary>
public sealed class SceneSystem<T> where T : GameSystem
{
    private SystemRegistry? foundIn;
    private T? found;

    /// <summary>The registered T, or null while the scene has none.</summary>
    public T? Get()
    {
        var systems = Bootstrap.Systems;
        if (found is not null && ReferenceEquals(systems, foundIn))
            return found;
        foundIn = systems;
        found = systems.Contains(typeof(T)) ? systems.Get<T>() : null;
        return found;
    }
}
