using Brannoc;
using Kestle;

/// <summary>
/// One step of the tutorial: <see cref="OnBegin"/> points the arrow and listens to what the step waits for,
/// <see cref="OnComplete"/> removes exactly those listeners. A plain object built from the tutorial system's
/// step list; it keeps no state of its own between runs.
/// </summary>
public abstract class TutorialStep
{
    protected TutorialSystem tutorialSystem = null!;
    protected GameData gameData = null!;
    protected PlayerData playerData = null!;

    private Action? complete;
    private Action<UpgradeComponent>? checkUpgrade;

    /// <summary>Raised after the step completed and removed its listeners.</summary>
    public GameEvent CompleteEvent = new();

    /// <summary>The step's own <see cref="Complete"/>, one delegate for every listen and its removal.</summary>
    protected Action CompleteHandler => complete ??= Complete;

    /// <summary>The step's <see cref="OnUpgrade"/>, one delegate for every listen and its removal.</summary>
    protected Action<UpgradeComponent> UpgradeHandler => checkUpgrade ??= OnUpgrade;

    protected abstract void OnBegin();

    protected abstract void OnComplete();

    /// <summary>An upgrade event the step listens to; completes when <see cref="Passes"/> holds.</summary>
    protected void OnUpgrade(UpgradeComponent upgrade)
    {
        if (Passes(upgrade))
            Complete();
    }

    /// <summary>Whether an upgrade event completes the step; none does unless the step says so.</summary>
    protected virtual bool Passes(UpgradeComponent upgrade) => false;

    public void Begin(TutorialSystem system, GameData game, PlayerData player)
    {
        tutorialSystem = system;
        gameData = game;
        playerData = player;
        Debug.Log("Tutorial step " + GetType().Name + " begins");
        OnBegin();
    }

    /// <summary>Removes the step's listeners without completing it (a jump leaves it).</summary>
    public void Unsubscribe()
    {
        Debug.Log("Tutorial step " + GetType().Name + " complete");
        OnComplete();
    }

    public void Complete()
    {
        Debug.Log("Tutorial step " + GetType().Name + " complete");
        OnComplete();
        CompleteEvent.Invoke();
    }
}
