using System.Numerics;
using Kestle;

namespace Brannoc;

/// <summary>One off-screen pointer: an id, the player it leads and the target it leads to, a rotating arrow and an icon.</summary>
public class PointerComponentUI : Behaviour
{
    public string uniqueID = "";
    public Transform? ownerTransform;
    public Transform? targetTransform;

    /// <summary>The arrow, turned toward the target.</summary>
    public Transform? pointerBackground;

    public Image? pointerIcon;
    public bool isDestroying;

    public string GetUniqueID() => uniqueID;

    public Transform? GetOwner() => ownerTransform;

    public Transform? GetTarget() => targetTransform;

    public Transform GetRectTransform() => Transform;

    public void SetOwner(Transform? owner) => ownerTransform = owner;

    public void SetTarget(Transform? target) => targetTransform = target;

    public void SetUniqueID(string id) => uniqueID = id;

    public void SetDestroying() => isDestroying = true;

    /// <summary>Turns the arrow about the screen's normal to <paramref name="degrees"/>.</summary>
    public void SetAngle(float degrees)
    {
        if (pointerBackground is not null)
            pointerBackground.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
    }

    /// <summary>Shows <paramref name="sprite"/> as the icon unless it is missing.</summary>
    public void SetIcon(string? sprite)
    {
        if (pointerIcon is not null && !string.IsNullOrEmpty(sprite))
            pointerIcon.Sprite = sprite;
    }

    /// <summary>Whether owner and target are at most <paramref name="distance"/> apart in the world.</summary>
    public bool IsClose(float distance) =>
        ownerTransform is not null && targetTransform is not null &&
        Vector3.Distance(ownerTransform.Position, targetTransform.Position) <= distance;
}
