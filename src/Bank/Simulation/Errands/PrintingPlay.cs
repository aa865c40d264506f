using Kestle;

namespace Bank.Simulation;

/// <summary>The bot's hand on the printing minigame: reads the goal and the display, taps plus or minus towards the goal, then print.</summary>
public sealed class PrintingPlay
{
    /// <summary>Seconds between two taps, as a person's pace.</summary>
    private const float TapSeconds = 0.2f;

    private readonly WorldTap tap = new();
    private float nextTap;

    public void Step(float now)
    {
        if (tap.IsDown)
        {
            tap.Lift();
            return;
        }
        if (now < nextTap || MinigamesView.System<PrintingMinigame>() is not { } minigame || minigame.IsComplete || !minigame.mainCamera)
            return;
        var dial = minigame.Dial;
        var button = dial.CurrentAmount < dial.RequiredAmount ? minigame.plusButton
            : dial.CurrentAmount > dial.RequiredAmount ? minigame.minusButton
            : minigame.printButton;
        if (!button)
            return;
        tap.Step(minigame.mainCamera!, button!.Transform);
        nextTap = now + TapSeconds;
    }

    public void Lift() => tap.Lift();
}
