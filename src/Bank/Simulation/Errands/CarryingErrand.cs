using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// The bot's own work: it walks to the head of a queue whose client waits with items, takes them, walks into the drop
/// zone of a safe with room for them and waits there until its stack is empty. Unloading starts when the stack is
/// full, no client waits, or the last client's items did not fit, and lasts until the stack is empty or no safe has
/// room for what is left: a zone that takes one item as the player passes does not send it back for more.
/// </summary>
public sealed class CarryingErrand : IBotErrand
{
    private const string Collecting = "collecting";
    private const string Depositing = "depositing";
    private const float ClientReach = 0.6f;
    private const float ZoneReach = 0.35f;

    /// <summary>How far inside a drop zone's edge the player counts as in it.</summary>
    private const float ZoneMargin = 0.4f;

    private bool unloading;

    public int Priority => 100;

    public string Goal { get; private set; } = Collecting;

    /// <summary>A zone serves a stack only from the moment it comes in, and a client hands over items only when the player reaches it.</summary>
    public bool WaitsForItems => true;

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        var player = floor.Player;
        var carried = player.Carried;
        var from = player.StackPosition;
        var full = player.IsFull;
        // The queues are looked at only where a waiting client decides something: not while unloading into a zone, and
        // never with a full stack.
        var clientKnown = false;
        var hasClient = false;
        var client = default(Vector3);
        if (carried.Count == 0)
            unloading = false;
        else if (full)
            unloading = true;
        else if (!unloading)
        {
            hasClient = floor.Queues.TryWaitingClient(from, out client);
            clientKnown = true;
            unloading = !hasClient;
        }
        if (unloading && floor.Safes.TryZoneFor(player.CarriedKinds, from, out var centre, out var size))
        {
            // Anywhere well inside the zone will do: a worker may stand at its middle.
            target = centre;
            reach = MathF.Max(ZoneReach, MathF.Min(size.X, size.Y) / 2f - ZoneMargin);
            Goal = Depositing;
            return true;
        }
        unloading = false;
        if (!full && !clientKnown)
            hasClient = floor.Queues.TryWaitingClient(from, out client);
        if (hasClient && !full)
        {
            target = client;
            reach = ClientReach;
            Goal = Collecting;
            return true;
        }
        target = default;
        reach = 0f;
        return false;
    }

    public void Arrived(BotFloor floor)
    {
    }

    /// <summary>At a client whose items do not all fit, the bot takes what it has to a safe first; anywhere else it steps out and in.</summary>
    public bool Stalled(BotFloor floor)
    {
        if (Goal != Collecting || floor.Player.CarriedCount == 0)
            return false;
        unloading = true;
        return true;
    }
}
