using Brannoc;
using Kestle;

/// <summary>A trigger zone that enlarges the player's grab box while the player stands in it.</summary>
public sealed class GrabmodifierComponent : Behaviour
{
    /// <summary>Width and depth of the player's grab box inside the zone.</summary>
    public float grabSizeScale = 1f;

    /// <summary>Raised when a collider of the player enters a zone, with the zone's scale.</summary>
    public static ClassEvent<float> OnGrabzoneEnter = new();

    /// <summary>Raised when a collider of the player leaves a zone.</summary>
    public static ClassEvent OnGrabzoneExit = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other))
            OnGrabzoneEnter.Invoke(grabSizeScale);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other))
            OnGrabzoneExit.Invoke();
    }

    internal static bool IsPlayer(Collider other) => other.GetComponentInParent<PlayerComponent>(includeInactive: true) != null;
}
