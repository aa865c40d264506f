using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>A finger of the bot that taps things of a minigame's set where its camera shows them: down on one frame, up on the next.</summary>
public sealed class WorldTap : IQuickTap
{
    private readonly int fingerId = BotFingers.Take();
    private bool down;
    private Vector2 at;

    public int DownFrame { get; private set; }

    public bool IsDown => down;

    /// <summary>Lifts a finger that is down; otherwise puts it down on <paramref name="target"/> as <paramref name="camera"/> shows it.</summary>
    public void Step(Camera camera, Transform target)
    {
        if (down)
        {
            Lift();
            return;
        }
        var point = camera.WorldToScreenPoint(target.Position);
        at = new Vector2(point.X, point.Y);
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
