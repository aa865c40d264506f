using Kestle;

namespace Brannoc;

/// <summary>
/// Injects the shared records into every registered system when the game is about to start: the objects of
/// <see cref="Bootstrap.ItemsToInject"/> (saved record, configuration, runtime record), then the designer's
/// <see cref="additionalInjections"/>.
/// </summary>
[ExecutionOrder(StartOrder.InjectionsInstaller)]
public sealed class InjectionsInstaller : Behaviour
{
    /// <summary>Designer data assets injected after the shared records.</summary>
    public List<EngineObject> additionalInjections = [];

    /// <summary>
    /// Gives every field of every system the last object of <paramref name="injections"/> that the field's type
    /// accepts; does nothing when either list is missing or there is nothing to inject.
    /// </summary>
    public static void Inject(IReadOnlyList<GameSystem>? systems, IReadOnlyList<object>? injections)
    {
        if (systems is null || injections is null || injections.Count == 0)
            return;
        Injector.Inject(systems, injections);
    }

    protected override void Start() => ListenUntilDestroyed(Bootstrap.OnGamePreStartEvent, InjectAll);

    private void InjectAll()
    {
        var objects = new List<object>(Bootstrap.ItemsToInject);
        foreach (var asset in additionalInjections)
        {
            if (asset is not null)
                objects.Add(asset);
        }
        Inject(Bootstrap.Systems.All, objects);
    }
}
