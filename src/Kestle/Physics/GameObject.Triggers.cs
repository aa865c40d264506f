namespace Kestle;

public sealed partial class GameObject
{
    private TriggerCallbacks triggerListeners;
    private bool triggerListenersKnown;

    /// <summary>
    /// The trigger callbacks any behaviour of this object overrides, worked out again after its components change:
    /// a contact's events skip the objects none of whose behaviours would hear them.
    /// </summary>
    internal TriggerCallbacks TriggerListeners
    {
        get
        {
            if (!triggerListenersKnown)
            {
                var callbacks = TriggerCallbacks.None;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is Behaviour behaviour)
                        callbacks |= behaviour.OverriddenTriggerCallbacks;
                }
                triggerListeners = callbacks;
                triggerListenersKnown = true;
            }
            return triggerListeners;
        }
    }

    private void ForgetTriggerListeners() => triggerListenersKnown = false;
}
