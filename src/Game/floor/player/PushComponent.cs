using Brannoc;
using Kestle;

/// <summary>
/// A trigger on a child of a character that keeps it from standing inside others: every physics step while a
/// collider stays in the trigger it asks <see cref="PushingSystem"/> to move the character away.
/// </summary>
public sealed class PushComponent : Behaviour
{
    /// <summary>Raised in the physics step with the pushing character's node and the touched collider's node.</summary>
    public static ClassEvent<Transform, Transform> OnPushAction = new();

    protected override void OnTriggerStay(Collider other)
    {
        if (Transform.Parent is { } pusher)
            OnPushAction.Invoke(pusher, other.Transform);
    }
}
