namespace Kestle;

/// <summary>
/// Delivers solid and 2D contacts to the woken behaviours of an object, as the physics delivers trigger contacts.
/// The 3D simulation resolves solid contacts without reporting them and there is no 2D simulation, so a host or a
/// test that plays such contacts reports them here.
/// </summary>
public static class ContactEvents
{
    public static void CollisionEnter(GameObject target, Collision collision) => Deliver(target, ContactCallback.CollisionEnter, collision);

    public static void CollisionExit(GameObject target, Collision collision) => Deliver(target, ContactCallback.CollisionExit, collision);

    public static void CollisionEnter2D(GameObject target, Collision2D collision) => Deliver(target, ContactCallback.CollisionEnter2D, collision);

    public static void CollisionExit2D(GameObject target, Collision2D collision) => Deliver(target, ContactCallback.CollisionExit2D, collision);

    public static void TriggerEnter2D(GameObject target, Collider2D other) => Deliver(target, ContactCallback.TriggerEnter2D, other);

    public static void TriggerExit2D(GameObject target, Collider2D other) => Deliver(target, ContactCallback.TriggerExit2D, other);

    private static void Deliver(GameObject target, ContactCallback callback, object other)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(other);
        // Index loop: a callback may add or remove components.
        var components = target.ComponentList;
        for (var i = 0; i < components.Count && target.ActiveInHierarchy; i++)
        {
            if (components[i] is Behaviour { IsAwake: true, IsDestroyed: false } behaviour)
                behaviour.SendContact(callback, other);
        }
    }
}
