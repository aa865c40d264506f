using Kestle;

namespace Brannoc;

/// <summary>A game system with its typed screen, taken from the screen manager when the system starts (before the game starts).</summary>
/// <typeparam name="T">The screen's exact class.</typeparam>
[ExecutionOrder(StartOrder.SystemsWithScreens)]
public abstract class GameSystemWithScreen<T> : GameSystem where T : UIScreen
{
    /// <summary>The registered screen of class <typeparamref name="T"/>.</summary>
    protected T screen = null!;

    /// <summary>Takes the screen; a derived class that overrides this calls it first.</summary>
    /// <exception cref="KeyNotFoundException">No screen of class <typeparamref name="T"/> is registered.</exception>
    protected override void Start() => screen = UIManager.GetUIScreen<T>();
}
