using System.Numerics;

namespace Bank.Simulation;

/// <summary>With nothing else to do the bot waits in front of the queues, out of the drop zones.</summary>
public sealed class WaitingErrand : IBotErrand
{
    private const float SpotReach = 0.5f;

    /// <summary>Last: it always wants the player.</summary>
    public int Priority => 0;

    public string Goal => "waiting";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        target = floor.Queues.WaitingSpot();
        reach = SpotReach;
        return true;
    }

    public void Arrived(BotFloor floor)
    {
    }
}
