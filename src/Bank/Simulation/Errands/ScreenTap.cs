using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>A finger of the bot that taps buttons: down on one frame, up on the next, as a person's quick tap.</summary>
public sealed class ScreenTap : IQuickTap
{
    private readonly int fingerId = BotFingers.Take();
    private bool down;
    private Vector2 at;

    public int DownFrame { get; private set; }

    /// <summary>True while a tap is under way (the finger is down).</summary>
    public bool IsDown => down;

    /// <summary>
    /// Lifts a finger that is down; otherwise puts it down on <paramref name="button"/> at a point of what shows of it
    /// (<see cref="TapPoint"/>), unless none of it is on the screen yet or another panel over all of it (a shop sliding
    /// away, say) would take the tap.
    /// </summary>
    public void Step(Button button)
    {
        if (down)
        {
            Lift();
            return;
        }
        if (!TapPoint.On(button, out at, out var drawn))
            return;
        var caught = TopButton.IsUnder(button, at);
        if (!caught && !drawn)
            return;
        TapCounter.Count(caught);
        Input.Feed.TouchBegan(fingerId, at);
        down = true;
        DownFrame = Time.FrameCount;
        BotFingers.Pressed(this);
    }

    public void Lift()
    {
        if (!down)
            return;
        Input.Feed.TouchEnded(fingerId, at);
        down = false;
        BotFingers.Lifted(this);
    }
}
