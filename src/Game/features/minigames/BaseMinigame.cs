using Brannoc;
using Kestle;

/// <summary>
/// Base of the minigame systems: the launcher calls <see cref="Prepare"/> behind the curtain to start a play, and a
/// play ends with <see cref="Finish"/>, which brings up the reward screen.
/// </summary>
public abstract class BaseMinigame : GameSystem
{
    /// <summary>A play ended; the launcher shows the reward screen.</summary>
    public static ClassEvent OnMinigameComplete = new();

    /// <summary>Starts a new play; an override calls this first, then resets and starts its own play.</summary>
    public virtual void Prepare() => Debug.Log("Prepared the minigame!");

    /// <summary>Ends the play.</summary>
    public virtual void Finish() => OnMinigameComplete.Invoke();
}

/// <summary>A minigame with its typed screen, taken from the screen manager when its object starts.</summary>
[ExecutionOrder(StartOrder.SystemsWithScreens)]
public abstract class BaseMinigameWithScreen<T> : BaseMinigame where T : UIScreen
{
    protected T screen = null!;

    public T UI => screen;

    protected override void Start() => screen = UIManager.GetUIScreen<T>();
}
