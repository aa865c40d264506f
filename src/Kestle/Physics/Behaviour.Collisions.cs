/*
 * Delivers contact events to a behaviour through overridable callbacks that do nothing by default.
 * SendContact turns a ContactCallback value and an untyped payload into a call of the matching
 * callback, and logs what that callback throws.
 */
namespace Kestle;

public abstract partial class Behaviour
{
    /// <summary>A solid collider of this object started touching another.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A solid contact of this object ended.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>The 2D twins of the contact callbacks.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    protected virtual void OnTriggerEnter2D(Collider2D other) { }

    protected virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>
    /// Unlike SendTrigger, this makes the virtual call without checking for an override, so a class
    /// without one just runs the empty body.
    /// </summary>
    internal void SendContact(ContactCallback callback, object other)
    {
        try
        {
            // The casts run inside the try, so a payload of the wrong type is logged like an
            // exception from the callback itself.
            switch (callback)
            {
                case ContactCallback.CollisionEnter: OnCollisionEnter((Collision)other); break;
                case ContactCallback.CollisionExit: OnCollisionExit((Collision)other); break;
                case ContactCallback.CollisionEnter2D: OnCollisionEnter2D((Collision2D)other); break;
                case ContactCallback.CollisionExit2D: OnCollisionExit2D((Collision2D)other); break;
                case ContactCallback.TriggerEnter2D: OnTriggerEnter2D((Collider2D)other); break;
                case ContactCallback.TriggerExit2D: OnTriggerExit2D((Collider2D)other); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }
}

/// <summary>
/// The value decides the payload type SendContact casts to: CollisionExit2D needs a Collision2D,
/// but TriggerExit2D a Collider2D. A new value needs its own case there, or it is silently ignored.
/// </summary>
internal enum ContactCallback : byte
{
    CollisionEnter,
    CollisionExit,
    CollisionEnter2D,
    CollisionExit2D,
    TriggerEnter2D,
    TriggerExit2D,
}
