using System.Numerics;
using Kestle;

/// <summary>
/// The clients that have left, kept for the next visit: one stack of idle clients per template, parked inactive
/// under <paramref name="parking"/>. A client taken from it is reset (<see cref="ClientComponent.PrepareForVisit"/>)
/// before it comes out, so it behaves as a new copy of its template.
/// </summary>
/// <remarks>
/// Idle clients are never more than the most that were out at once. A client destroyed while out (a bank change) is
/// simply not returned; one destroyed while idle is skipped. Main thread only.
/// </remarks>
internal sealed class ClientPool(Transform parking)
{
    /// <summary>Room for the idle clients of one template before its stack grows.</summary>
    public const int InitialCapacity = 32;

    private readonly Dictionary<ClientComponent, Stack<ClientComponent>> idle = [];

    /// <summary>Idle clients of <paramref name="template"/>.</summary>
    public int IdleCount(ClientComponent template) => idle.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>A client of <paramref name="template"/> as a child of <paramref name="parent"/>, at its place: an idle one reset, else a new copy.</summary>
    public ClientComponent Take(ClientComponent template, Transform parent)
    {
        if (idle.TryGetValue(template, out var stack))
        {
            while (stack.TryPop(out var client))
            {
                if (!client)
                    continue;
                client.Transform.SetParent(parent, worldPositionStays: false);
                Place(client);
                client.PrepareForVisit();
                client.GameObject.SetActive(true);
                return client;
            }
        }
        var copy = EngineObject.Instantiate(template, parent);
        copy.PoolTemplate = template;
        Place(copy);
        return copy;
    }

    /// <summary>
    /// Parks a client that left: its pending turns end, it goes inactive (its routines end, it leaves the floor's
    /// sets) and waits under the parking node. False for a client that did not come from this pool.
    /// </summary>
    public bool Return(ClientComponent client)
    {
        if (client.PoolTemplate is not { } template || !template)
            return false;
        if (!client.GameObject.ActiveSelf)
            return true;
        client.Transform.KillTweens();
        client.GameObject.SetActive(false);
        client.Transform.SetParent(parking, worldPositionStays: true);
        if (!idle.TryGetValue(template, out var stack))
            idle[template] = stack = new Stack<ClientComponent>(InitialCapacity);
        stack.Push(client);
        return true;
    }

    private static void Place(ClientComponent client)
    {
        client.Transform.LocalPosition = Vector3.Zero;
        client.Transform.LocalRotation = Quaternion.Identity;
    }
}
