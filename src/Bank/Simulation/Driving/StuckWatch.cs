using System.Numerics;

namespace Bank.Simulation;

/// <summary>Tells when the player has walked for a while without getting anywhere (a wall, a crowd).</summary>
public sealed class StuckWatch
{
    /// <summary>Seconds of walking without getting anywhere after which the bot counts itself stuck.</summary>
    public const float StuckSeconds = 2f;

    /// <summary>Metres the player must cover to count as getting somewhere.</summary>
    private const float Progress = 0.3f;

    private Vector3 walkedFrom;
    private float walkingSince = -1f;

    /// <summary>The player stopped walking (it arrived): the watch starts over with the next step.</summary>
    public void Reset() => walkingSince = -1f;

    /// <summary>Called every frame the bot walks; true when it is stuck (the watch then starts over). A player held still is not stuck.</summary>
    public bool Watch(Vector3 position, float now, bool heldStill)
    {
        if (walkingSince < 0f || heldStill || Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(walkedFrom.X, walkedFrom.Z)) > Progress)
        {
            walkingSince = now;
            walkedFrom = position;
            return false;
        }
        if (now - walkingSince < StuckSeconds)
            return false;
        walkingSince = -1f;
        return true;
    }
}
