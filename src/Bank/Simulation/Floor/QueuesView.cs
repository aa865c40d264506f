using System.Numerics;

namespace Bank.Simulation;

/// <summary>The queues before the counter: which head waits with items, and where to wait for one.</summary>
public sealed class QueuesView
{
    /// <summary>Clients on the floor, in queues or walking.</summary>
    public int ClientCount => ClientComponent.Hashset.Count;

    /// <summary>The nearest queue head to <paramref name="from"/> that stands at its place with items.</summary>
    public bool TryWaitingClient(Vector3 from, out Vector3 position)
    {
        var nearest = new Nearest(from);
        var queues = QueueSystem.QueueList;
        for (var i = 0; i < queues.Count; i++)
        {
            var clients = queues[i].GetClients();
            if (clients.Count > 0 && clients[0] is { } head && head && head.AtEndOfPath() && head.GetStack() is { } items && items.Count > 0)
                nearest.Offer(head.Transform.Position);
        }
        return nearest.TryGet(out position);
    }

    /// <summary>The middle of the queue heads, a step back from them; the origin without queues.</summary>
    public Vector3 WaitingSpot()
    {
        var queues = QueueSystem.QueueList;
        if (queues.Count == 0)
            return Vector3.Zero;
        var sum = Vector3.Zero;
        for (var i = 0; i < queues.Count; i++)
            sum += queues[i].Transform.Position - queues[i].Transform.Forward * 1.2f;
        return sum / queues.Count;
    }
}
