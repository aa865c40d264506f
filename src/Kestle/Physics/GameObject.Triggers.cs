namespace Kestle;

public sealed partial class GameObject
{
    private TriggerCallbacks triggerListeners;
    private bool triggerListenersKnown;
    private TriggerHandler[] triggerHandlers = [];
    private int triggerHandlerCount;
    private int componentVersion;

    /// <summary>
    /// The trigger callbacks any behaviour of this object overrides, worked out again after its components change:
    /// a contact's events skip the objects none of whose behaviours would hear them.
    /// </summary>
    internal TriggerCallbacks TriggerListeners
    {
        get
        {
            if (!triggerListenersKnown)
                FindTriggerHandlers();
            return triggerListeners;
        }
    }

    /// <summary>Changes whenever a component is added, removed or replaced.</summary>
    internal int ComponentVersion => componentVersion;

    /// <summary>
    /// The behaviours that override a trigger callback, in component order, each with its place in the component list
    /// when the index was made; valid while <see cref="ComponentVersion"/> stays as it was.
    /// </summary>
    internal ReadOnlySpan<TriggerHandler> TriggerHandlers
    {
        get
        {
            if (!triggerListenersKnown)
                FindTriggerHandlers();
            return triggerHandlers.AsSpan(0, triggerHandlerCount);
        }
    }

    private void FindTriggerHandlers()
    {
        var callbacks = TriggerCallbacks.None;
        var count = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour)
                continue;
            var overridden = behaviour.OverriddenTriggerCallbacks;
            if (overridden == TriggerCallbacks.None)
                continue;
            callbacks |= overridden;
            if (count == triggerHandlers.Length)
                Array.Resize(ref triggerHandlers, Math.Max(2, count * 2));
            triggerHandlers[count++] = new TriggerHandler(behaviour, i, overridden);
        }
        // Drop what a shorter index left behind, so a removed behaviour is not kept alive by it.
        Array.Clear(triggerHandlers, count, triggerHandlerCount > count ? triggerHandlerCount - count : 0);
        triggerHandlerCount = count;
        triggerListeners = callbacks;
        triggerListenersKnown = true;
    }

    private void ForgetTriggerListeners()
    {
        triggerListenersKnown = false;
        componentVersion++;
        TriggerHearing.Changed();
    }
}

/// <summary>A behaviour that overrides trigger callbacks, its place among its object's components and what it overrides.</summary>
internal readonly record struct TriggerHandler(Behaviour Behaviour, int Position, TriggerCallbacks Callbacks);
