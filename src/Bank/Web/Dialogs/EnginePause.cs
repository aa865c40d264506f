using Kestle;

namespace Bank.Web.Dialogs;

/// <summary>
/// Pauses the game as a phone pauses its engine under a native screen that asks for it: the behaviours hear the
/// application pause, and game time stands still (<see cref="EngineTime.IsHeld"/>) until the last hold is released;
/// then they hear the resume. The time scale is the game's own and is left alone: a fullscreen ad that ends under the
/// hold does not set time running, and time stopped for an ad still showing stays stopped after the hold. Holds and
/// releases come from any thread and take effect on the main thread, in order.
/// </summary>
internal sealed class EnginePause
{
    private readonly Engine engine;
    private int holds;

    public EnginePause(Engine engine) => this.engine = engine;

    /// <summary>Whether a hold is in effect. Main thread.</summary>
    public bool IsPaused => holds > 0;

    public void Hold() => engine.Post(() =>
    {
        if (holds++ > 0)
            return;
        engine.Time.IsHeld = true;
        engine.Pause(true);
    });

    /// <summary>Ends one hold; a release without a hold does nothing.</summary>
    public void Release() => engine.Post(() =>
    {
        if (holds == 0 || --holds > 0)
            return;
        engine.Time.IsHeld = false;
        engine.Pause(false);
    });
}
