using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>A finger of the bot held on a minigame's set: put down on a world point as a camera shows it, moved along, lifted.</summary>
public sealed class WorldFinger
{
    private readonly int fingerId = BotFingers.Take();
    private bool down;
    private Vector2 at;

    public bool IsDown => down;

    /// <summary>Puts the finger down on <paramref name="world"/>, or moves it there when it is down.</summary>
    public void Hold(Camera camera, Vector3 world)
    {
        var point = camera.WorldToScreenPoint(world);
        at = new Vector2(point.X, point.Y);
        if (down)
        {
            Input.Feed.TouchMoved(fingerId, at);
            return;
        }
        Input.Feed.TouchBegan(fingerId, at);
        down = true;
    }

    /// <summary>Lifts the finger where it is, or at <paramref name="world"/> when given.</summary>
    public void Lift(Camera? camera = null, Vector3? world = null)
    {
        if (!down)
            return;
        if (camera is not null && world is { } point)
        {
            var screen = camera.WorldToScreenPoint(point);
            at = new Vector2(screen.X, screen.Y);
        }
        Input.Feed.TouchEnded(fingerId, at);
        down = false;
    }
}
