/*
 * Takes live behaviours through their start and then into the three phase lists. One that goes
 * live unstarted is queued; RunPendingStarts, which the engine calls before each fixed step and
 * again before the updates, runs its Start and joins it to the lists its type has callbacks for.
 * One already started joins at once. Leaving the live state removes it from the lists, but a
 * queued start stays queued and is checked when its turn comes.
 */
namespace Kestle;

/// <summary>
/// Which live behaviours take part in which phase, and which wait for their start.
/// </summary>
internal sealed class BehaviourRegistry
{
    /// <summary>
    /// Each phase number indexes Behaviour.PhaseSlots, so the three must differ or two lists would
    /// overwrite each other's slot.
    /// </summary>
    private const int FixedPhase = 0;
    private const int UpdatePhase = 1;
    private const int LatePhase = 2;

    /// <summary>
    /// Sequence breaks ties because List.Sort is not stable: order 0, sequence 7 starts before
    /// order 0, sequence 9.
    /// </summary>
    private static readonly Comparison<Behaviour> StartOrder = static (a, b) =>
    {
        var byOrder = a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly PhaseList fixedUpdates = new(FixedPhase, BehaviourCallback.FixedUpdate);
    private readonly PhaseList updates = new(UpdatePhase, BehaviourCallback.Update);
    private readonly PhaseList lateUpdates = new(LatePhase, BehaviourCallback.LateUpdate);
    private List<Behaviour> pendingStarts = [];
    private List<Behaviour> startingNow = [];

    public int UpdateCount => updates.Count;

    public void OnLive(Behaviour behaviour)
    {
        if (!behaviour.IsStarted)
        {
            if (!behaviour.IsStartPending)
            {
                behaviour.IsStartPending = true;
                pendingStarts.Add(behaviour);
            }
            return;
        }
        Join(behaviour);
    }

    public void OnNotLive(Behaviour behaviour)
    {
        fixedUpdates.Remove(behaviour);
        updates.Remove(behaviour);
        lateUpdates.Remove(behaviour);
    }

    /// <summary>Starts every behaviour waiting for its start, including those that starts create, in execution order.</summary>
    public void RunPendingStarts()
    {
        // Bounded: a start that keeps creating behaviours that start will not hang the frame.
        for (var round = 0; round < 64 && pendingStarts.Count > 0; round++)
        {
            (startingNow, pendingStarts) = (pendingStarts, startingNow);
            // After the swap, behaviours queued by a Start land in the other list, so this loop's
            // list stays unchanged; they wait for the next round, even with a lower order.
            if (startingNow.Count > 1)
                startingNow.Sort(StartOrder);
            for (var i = 0; i < startingNow.Count; i++)
            {
                var behaviour = startingNow[i];
                // Cleared before the checks, so a skipped behaviour can queue again when it next
                // goes live.
                behaviour.IsStartPending = false;
                if (behaviour.IsDestroyed || !behaviour.IsLive || behaviour.IsStarted)
                    continue;
                // Set before the callback, so going live again inside Start joins the phases
                // instead of queueing a second start.
                behaviour.IsStarted = true;
                behaviour.RunCallback(BehaviourCallback.Start);
                if (behaviour.IsLive)
                    Join(behaviour);
            }
            startingNow.Clear();
        }
    }

    public void RunFixedUpdate() => fixedUpdates.Run();

    public void RunUpdate() => updates.Run();

    public void RunLateUpdate() => lateUpdates.Run();

    private void Join(Behaviour behaviour)
    {
        var info = behaviour.TypeInfo;
        if (info.HasFixedUpdate)
            fixedUpdates.Add(behaviour);
        if (info.HasUpdate)
            updates.Add(behaviour);
        if (info.HasLateUpdate)
            lateUpdates.Add(behaviour);
    }
}
