using System.Collections.Concurrent;

namespace Kestle;

public abstract partial class Behaviour
{
    private static readonly ConcurrentDictionary<Type, TriggerCallbacks> TriggerCallbacksByType = new();

    /// <summary>This class's overridden trigger callbacks, looked up on first use.</summary>
    private TriggerCallbacks? triggerCallbacks;

    /// <summary>
    /// Called in the fixed step when a collider of this object (or of a rigid body on it) first touches
    /// <paramref name="other"/>, where one of the two is a trigger.
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called in every later fixed step while the contact lasts.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>
    /// Called when the contact ends: in the fixed step when the colliders part, or at once when <paramref name="other"/>
    /// is disabled, deactivated or destroyed (it is still alive during the call).
    /// </summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>Runs one trigger callback if this class overrides it; a throwing callback is logged.</summary>
    internal void SendTrigger(TriggerCallbacks phase, Collider other)
    {
        if ((OverriddenTriggerCallbacks & phase) != 0)
            RunTrigger(phase, other);
    }

    /// <summary>Runs one trigger callback this class overrides; a throwing callback is logged.</summary>
    internal void RunTrigger(TriggerCallbacks phase, Collider other)
    {
        try
        {
            switch (phase)
            {
                case TriggerCallbacks.Enter: OnTriggerEnter(other); break;
                case TriggerCallbacks.Stay: OnTriggerStay(other); break;
                case TriggerCallbacks.Exit: OnTriggerExit(other); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    /// <summary>The trigger callbacks this class overrides.</summary>
    internal TriggerCallbacks OverriddenTriggerCallbacks =>
        triggerCallbacks ??= TriggerCallbacksByType.GetOrAdd(GetType(), static type => TriggerCallbacksOf(type));

    private static TriggerCallbacks TriggerCallbacksOf(Type type)
    {
        var callbacks = TriggerCallbacks.None;
        if (BehaviourTypeInfo.Overrides(type, nameof(OnTriggerEnter), typeof(Collider)))
            callbacks |= TriggerCallbacks.Enter;
        if (BehaviourTypeInfo.Overrides(type, nameof(OnTriggerStay), typeof(Collider)))
            callbacks |= TriggerCallbacks.Stay;
        if (BehaviourTypeInfo.Overrides(type, nameof(OnTriggerExit), typeof(Collider)))
            callbacks |= TriggerCallbacks.Exit;
        return callbacks;
    }
}
