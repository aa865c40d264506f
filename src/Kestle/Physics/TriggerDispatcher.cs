namespace Kestle;

/// <summary>
/// Delivers trigger events to the behaviours on both sides of a contact: those on each collider's object and, when
/// different, on its rigid body's object. Every woken behaviour of an active object hears them, disabled ones too
/// (so a handler may enable a behaviour in answer to a contact), as on the engine.
/// </summary>
/// <remarks>
/// Callbacks may enable, disable or destroy colliders. Exits caused that way are queued and delivered by one loop,
/// never by nested ones; events of the step whose contact has meanwhile ended are dropped.
/// </remarks>
internal sealed class TriggerDispatcher
{
    private readonly List<ContactEvent> stepEvents = new();
    private readonly List<ContactEvent> pendingExits = new();
    private bool flushing;
    // Per proxy: whether its side hears stays, and the hearing version that answer was found in.
    private int[] stayKnownAt = [];
    private bool[] hearsStay = [];
    // The last look for a heard stay that found none: the hearing and contact versions then and the stays' count.
    private int silentHearing;
    private int silentContacts;
    private int silentStays = -1;

    private void AddStepEvent(TriggerCallbacks phase, Collider a, Collider b) =>
        stepEvents.Add(new ContactEvent(phase, a, a.AttachedRigidbody?.GameObject, true, b, b.AttachedRigidbody?.GameObject, true));

    /// <summary>
    /// Delivers the step's events in the order added, then the stays of <paramref name="stays"/> (touching pairs of
    /// <paramref name="byProxy"/>'s colliders); an enter or stay whose contact ended meanwhile is dropped.
    /// </summary>
    /// <remarks>
    /// Most stays are heard by no one. Until a handler runs nothing can change, so a stay is looked at as it stands
    /// when its turn comes, and none is stored; before the first handler runs, the stays still to come are stored as
    /// they stand then, as the step found them.
    /// </remarks>
    public void DispatchStep(ContactTracker tracker, List<ulong> stays, Collider?[] byProxy)
    {
        // Room for every stay, as when they were all stored: the list grows at the same moments as then.
        stepEvents.EnsureCapacity(stepEvents.Count + stays.Count);
        var staysTaken = false;
        var i = 0;
        while (true)
        {
            if (i == stepEvents.Count)
            {
                if (staysTaken)
                    break;
                var first = FirstHeardStay(tracker, stays, byProxy);
                if (first == stays.Count)
                    break;
                AddStepEvents(TriggerCallbacks.Stay, stays, first, byProxy);
                staysTaken = true;
            }
            var e = stepEvents[i++];
            // An event nobody hears does nothing; one whose contact ended meanwhile is dropped.
            if (!Heard(e) || (e.Phase != TriggerCallbacks.Exit && !StillTouching(e, tracker)))
                continue;
            if (!staysTaken)
            {
                AddStepEvents(TriggerCallbacks.Stay, stays, 0, byProxy);
                staysTaken = true;
            }
            Deliver(e);
            FlushExits();
        }
        stepEvents.Clear();
    }

    /// <summary>The index of the first stay a side hears, or the count of stays when none is heard.</summary>
    /// <remarks>
    /// With no pair started or ended since a look that found none heard and the same count of stays, the stays are
    /// the same pairs (all that touch); with the hearing version unchanged too, none is heard still.
    /// </remarks>
    private int FirstHeardStay(ContactTracker tracker, List<ulong> stays, Collider?[] byProxy)
    {
        var version = TriggerHearing.Version;
        if (silentStays == stays.Count && silentContacts == tracker.Version && silentHearing == version)
            return stays.Count;
        if (stayKnownAt.Length < byProxy.Length)
        {
            Array.Resize(ref stayKnownAt, byProxy.Length);
            Array.Resize(ref hearsStay, byProxy.Length);
        }
        for (var k = 0; k < stays.Count; k++)
        {
            int first = BroadPhase.First(stays[k]), second = BroadPhase.Second(stays[k]);
            var a = byProxy[first];
            var b = byProxy[second];
            if (a != null && b != null && (HearsStay(first, a, version) || HearsStay(second, b, version)))
            {
                silentStays = -1;
                return k;
            }
        }
        silentStays = stays.Count;
        silentContacts = tracker.Version;
        silentHearing = version;
        return stays.Count;
    }

    /// <summary>Whether a behaviour on the collider's object or its body's hears stays, kept per proxy until
    /// <see cref="TriggerHearing.Version"/> changes.</summary>
    private bool HearsStay(int proxy, Collider collider, int version)
    {
        if (stayKnownAt[proxy] != version)
        {
            hearsStay[proxy] = Hears(collider.GameObject, collider.AttachedRigidbody?.GameObject, TriggerCallbacks.Stay);
            stayKnownAt[proxy] = version;
        }
        return hearsStay[proxy];
    }

    /// <summary>Adds a <paramref name="phase"/> event for each pair of <paramref name="keys"/> from index
    /// <paramref name="from"/> on whose colliders are both still there.</summary>
    public void AddStepEvents(TriggerCallbacks phase, List<ulong> keys, int from, Collider?[] byProxy)
    {
        for (var k = from; k < keys.Count; k++)
        {
            var a = byProxy[BroadPhase.First(keys[k])];
            var b = byProxy[BroadPhase.Second(keys[k])];
            if (a != null && b != null)
                AddStepEvent(phase, a, b);
        }
    }

    /// <summary>
    /// Queues the exit of <paramref name="other"/>'s contact with <paramref name="leaving"/>, which is leaving the
    /// simulation. The side that stays hears it first; the leaving side only when <paramref name="leavingSideHears"/>.
    /// </summary>
    public void QueueExit(Collider leaving, bool leavingSideHears, Collider other) =>
        pendingExits.Add(new ContactEvent(TriggerCallbacks.Exit,
            other, other.AttachedRigidbody?.GameObject, true,
            leaving, leaving.AttachedRigidbody?.GameObject, leavingSideHears));

    /// <summary>Delivers the queued exits, including any queued while delivering; a no-op inside that loop.</summary>
    public void FlushExits()
    {
        if (flushing || pendingExits.Count == 0)
            return;
        flushing = true;
        try
        {
            for (var i = 0; i < pendingExits.Count; i++)
                Deliver(pendingExits[i]);
            pendingExits.Clear();
        }
        finally
        {
            flushing = false;
        }
    }

    /// <summary>Whether a behaviour on either side (its collider's object or its body's) hears the event's phase.</summary>
    private static bool Heard(in ContactEvent e) =>
        (e.AHears && Hears(e.A.GameObject, e.BodyA, e.Phase)) || (e.BHears && Hears(e.B.GameObject, e.BodyB, e.Phase));

    private static bool Hears(GameObject own, GameObject? body, TriggerCallbacks phase) =>
        (own.TriggerListeners & phase) != 0 || (body is not null && (body.TriggerListeners & phase) != 0);

    private static bool StillTouching(in ContactEvent e, ContactTracker tracker) =>
        e.A.ProxyId >= 0 && e.B.ProxyId >= 0 && tracker.IsTouching(BroadPhase.PairKey(e.A.ProxyId, e.B.ProxyId));

    private static void Deliver(in ContactEvent e)
    {
        if (e.AHears)
            Notify(e.A, e.BodyA, e.Phase, e.B);
        if (e.BHears)
            Notify(e.B, e.BodyB, e.Phase, e.A);
    }

    private static void Notify(Collider self, GameObject? body, TriggerCallbacks phase, Collider other)
    {
        var own = self.GameObject;
        NotifyObject(own, phase, other);
        if (body is not null && !ReferenceEquals(body, own))
            NotifyObject(body, phase, other);
    }

    private static void NotifyObject(GameObject target, TriggerCallbacks phase, Collider other)
    {
        // Nothing here hears this phase, and nothing runs that could add a behaviour that does.
        if ((target.TriggerListeners & phase) == 0)
            return;
        // The behaviours that hear it, from the object's index; the other components would do nothing. A callback
        // that adds or removes components ends the index's use: the walk goes on over the live list from there.
        var version = target.ComponentVersion;
        var handlers = target.TriggerHandlers;
        for (var h = 0; h < handlers.Length; h++)
        {
            var handler = handlers[h];
            if ((handler.Callbacks & phase) == 0)
                continue;
            if (!target.ActiveInHierarchy)
                return;
            var behaviour = handler.Behaviour;
            if (!behaviour.IsAwake || behaviour.IsDestroyed)
                continue;
            behaviour.RunTrigger(phase, other);
            if (target.ComponentVersion != version)
            {
                NotifyFrom(target, handler.Position + 1, phase, other);
                return;
            }
        }
    }

    private static void NotifyFrom(GameObject target, int from, TriggerCallbacks phase, Collider other)
    {
        // Index loop: a callback may add or remove components.
        var components = target.ComponentList;
        for (var i = from; i < components.Count && target.ActiveInHierarchy; i++)
        {
            if (components[i] is Behaviour { IsAwake: true, IsDestroyed: false } behaviour)
                behaviour.SendTrigger(phase, other);
        }
    }

    private readonly record struct ContactEvent(
        TriggerCallbacks Phase, Collider A, GameObject? BodyA, bool AHears, Collider B, GameObject? BodyB, bool BHears);
}

/// <summary>
/// Changes whenever what a collider's side of a contact could hear may have changed: an object's components, a
/// collider's body, a collider joining or leaving a simulation.
/// </summary>
internal static class TriggerHearing
{
    private static int version = 1;

    /// <summary>Starts above zero, so a fresh per-proxy stamp never matches it.</summary>
    internal static int Version => Volatile.Read(ref version);

    // Engines of parallel tests share it: an increment is never lost, so a kept answer never meets its version again.
    internal static void Changed() => Interlocked.Increment(ref version);
}
