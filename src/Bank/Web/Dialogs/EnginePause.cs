using Kestle;

namespace Bank.Web.Dialogs;

/// <summary>
/// Pauses the game as a phone pauses its engine under a native screen that asks for it: the behaviours hear the
/// application pause, and game time stands still (time scale 0) until the last hold is released; then the time
/// scale comes back and they hear the resume. Holds and releases come from any thread and take effect on the main
/// thread, in order.
/// </summary>
internal sealed class EnginePause
{
    private readonly Engine engine;
    private int holds;
    private float heldTimeScale = 1f;

    public EnginePause(Engine engine) => this.engine = engine;

    /// <summary>Whether a hold is in effect. Main thread.</summary>
    public bool IsPaused => holds > 0;

    public void Hold() => engine.Post(() =>
    {
        if (holds++ > 0)
            return;
        heldTimeScale = engine.Time.TimeScale;
        engine.Time.TimeScale = 0f;
        engine.Pause(true);
    });

    /// <summary>Ends one hold; a release without a hold does nothing.</summary>
    public void Release() => engine.Post(() =>
    {
        if (holds == 0 || --holds > 0)
            return;
        // A time scale something else set meanwhile stays as it was set.
        if (engine.Time.TimeScale == 0f)
            engine.Time.TimeScale = heldTimeScale;
        engine.Pause(false);
    });
}
