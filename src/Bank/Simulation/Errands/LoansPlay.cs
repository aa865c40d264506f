using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>The bot's hand on the loans minigame: a swipe for each waiting applicant, right (approve) and left (reject) in turn.</summary>
public sealed class LoansPlay
{
    /// <summary>Frames of one swipe from press to release.</summary>
    private const int SwipeFrames = 4;

    private const float SwipePixels = 260f;

    private readonly int fingerId = BotFingers.Take();
    private int frame = -1;
    private bool approve = true;
    private Vector2 start;

    public void Step()
    {
        if (frame >= 0)
        {
            Continue();
            return;
        }
        if (MinigamesView.System<LoansMinigame>() is not { } minigame || !minigame.IsWaiting || minigame.IsProcessing)
            return;
        start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
        Input.Feed.TouchBegan(fingerId, start);
        frame = 0;
    }

    public void Lift()
    {
        if (frame < 0)
            return;
        Input.Feed.TouchEnded(fingerId, At(1f));
        frame = -1;
    }

    private void Continue()
    {
        frame++;
        if (frame < SwipeFrames)
        {
            Input.Feed.TouchMoved(fingerId, At((float)frame / SwipeFrames));
            return;
        }
        Lift();
        approve = !approve;
    }

    private Vector2 At(float share) => start + new Vector2((approve ? 1f : -1f) * SwipePixels * share, 0f);
}
