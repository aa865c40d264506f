using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The one T of the scene (the player, the joystick, a panel), found when first asked and kept while it lives, so a
/// scene-wide look-up runs once per scene rather than once per decision.
/// </summary>
public sealed class SceneSingleton<T> where T : EngineObject
{
    private T? found;

    /// <summary>The live T, or null while the scene has none.</summary>
    public T? Get()
    {
        var kept = found;
        if (kept is not null && !kept.IsDestroyed)
            return kept;
        found = kept = EngineObject.FindFirstObjectByType<T>();
        return kept is not null && !kept.IsDestroyed ? kept : null;
    }
}
