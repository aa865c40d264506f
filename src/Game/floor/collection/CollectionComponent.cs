using Brannoc;
using Kestle;

/// <summary>
/// The collection zone of a bank: a trigger where the player calls the collectors, with the default cooldown after
/// a collection and the point above it where the cooldown bubble hangs.
/// </summary>
/// <remarks>
/// Any collider entering or leaving the trigger raises the zone events; the scene's collision layers decide which
/// colliders can (only the player's body meets the zone's layer).
/// </remarks>
public class CollectionComponent : TriggerZone<CollectionComponent>
{
    /// <summary>Seconds of cooldown after a collection, unless remote configuration says otherwise.</summary>
    public int cooldownTime = 60;

    /// <summary>Where the cooldown bubble hangs and where the off-screen pointer leads; the zone itself when unset.</summary>
    public Transform? bubbleTransform;

    /// <summary>A collider entered a collection zone.</summary>
    public static ClassEvent<CollectionComponent> ZoneEnter = new();

    /// <summary>A collider left a collection zone.</summary>
    public static ClassEvent<CollectionComponent> ZoneExit = new();

    public int GetCooldown() => cooldownTime;

    public Transform GetBubblePoint() => bubbleTransform ?? Transform;

    protected override ClassEvent<CollectionComponent> EnterEvent => ZoneEnter;

    protected override ClassEvent<CollectionComponent> ExitEvent => ZoneExit;
}
