/*
 * Passes 2D collision and trigger callbacks on to outside subscribers synchronously, so an
 * exception in one handler keeps that event's later handlers from running.
 */
using Kestle;

namespace Brannoc;

/// <summary>Re-raises its object's 2D contacts as events carrying the other party's scene node.</summary>
public class CollisionListener2D : Behaviour
{
    public event Action<Transform>? CollisionEnterEvent2D;
    public event Action<Transform>? CollisionExitEvent2D;
    public event Action<Transform>? TriggerEnterEvent2D;
    public event Action<Transform>? TriggetExitEvent2D;

    protected override void OnCollisionEnter2D(Collision2D collision) => CollisionEnterEvent2D?.Invoke(collision.Transform);

    protected override void OnCollisionExit2D(Collision2D collision) => CollisionExitEvent2D?.Invoke(collision.Transform);

    /// <summary>
    /// A trigger passes the other Collider2D and a collision a Collision2D; handlers of both get
    /// just a Transform, without contact details.
    /// </summary>
    protected override void OnTriggerEnter2D(Collider2D other) => TriggerEnterEvent2D?.Invoke(other.Transform);

    protected override void OnTriggerExit2D(Collider2D other) => TriggetExitEvent2D?.Invoke(other.Transform);
}
