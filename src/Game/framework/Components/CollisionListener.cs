/*
 * Turns the protected contact callbacks into public C# events for other objects; handlers run
 * inside the callback, in subscription order, and stay attached until removed with -=.
 */
using Kestle;

namespace Brannoc;

/// <summary>Re-raises its object's contacts as events carrying the other party's scene node.</summary>
public class CollisionListener : Behaviour
{
    public event Action<Transform>? CollisionEnterEvent;
    public event Action<Transform>? CollisionExitEvent;
    public event Action<Transform>? TriggerEnterEvent;
    public event Action<Transform>? TriggetExitEvent;

    /// <summary>
    /// Without subscribers the event is null, so ?. skips the call and collision.Transform is not
    /// read.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) => CollisionEnterEvent?.Invoke(collision.Transform);

    protected override void OnCollisionExit(Collision collision) => CollisionExitEvent?.Invoke(collision.Transform);

    protected override void OnTriggerEnter(Collider other) => TriggerEnterEvent?.Invoke(other.Transform);

    protected override void OnTriggerExit(Collider other) => TriggetExitEvent?.Invoke(other.Transform);
}
