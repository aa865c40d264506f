using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The bot's hand on the collection minigame: holds a finger down while the bag's gauge shows room, lets go when it is
/// full, and taps once more after a short look so the collector takes the full bag away.
/// </summary>
public sealed class CollectionPlay
{
    /// <summary>Frames the finger stays down for the tap that sends a full bag off.</summary>
    private const int TapFrames = 3;

    /// <summary>Seconds the bot looks at a full bag before that tap.</summary>
    private const float LookSeconds = 0.6f;

    private readonly int fingerId = BotFingers.Take();
    private bool down;
    private int downFrames;
    private float fullSince = -1f;
    private Vector2 at;

    public void Step(float now)
    {
        if (MinigamesView.System<CollectionMinigame>() is not { } minigame || minigame.CurrentBag is not { } bag || !bag)
        {
            fullSince = -1f;
            Lift();
            return;
        }
        if (bag.CurrentCapacity < bag.Capacity)
        {
            fullSince = -1f;
            Press();
            return;
        }
        if (down)
        {
            if (++downFrames >= TapFrames || fullSince < 0f)
                Lift();
            return;
        }
        if (fullSince < 0f)
            fullSince = now;
        else if (now - fullSince >= LookSeconds)
        {
            Press();
            fullSince = now + 1f;
        }
    }

    public void Lift()
    {
        if (!down)
            return;
        Input.Feed.TouchEnded(fingerId, at);
        down = false;
    }

    private void Press()
    {
        if (down)
            return;
        at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.35f);
        Input.Feed.TouchBegan(fingerId, at);
        down = true;
        downFrames = 0;
    }
}
