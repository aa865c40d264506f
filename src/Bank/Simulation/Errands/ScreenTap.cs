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
    /// Lifts a finger that is down; otherwise puts it down on the middle of <paramref name="button"/>, unless another
    /// panel over it (a shop sliding away, say) would take the tap.
    /// </summary>
    public void Step(Button button)
    {
        if (down)
        {
            Lift();
            return;
        }
        at = UIGeometry.ScreenRect(button.RectTransform).Center;
        if (!TopButton.IsUnder(button, at))
            return;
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
