using Kestle;

namespace Brannoc;

/// <summary>The screen that holds the off-screen pointers and places them every frame.</summary>
public class PointersScreenUI : UIScreen
{
    public Transform? pointersHolder;
    public GameObject? pointerTemplate;

    /// <summary>Horizontal margin from the screen's edges, in pixels.</summary>
    public float hOffset = 80f;

    /// <summary>Vertical margin from the screen's edges, in pixels.</summary>
    public float vOffset = 120f;

    /// <summary>The live pointers, shrinking ones included.</summary>
    public readonly HashSet<PointerComponentUI> PointersHashset = [];

    private Camera? mainCamera;

    public override void Subscribe()
    {
        base.Subscribe();
        mainCamera = Camera.Main;
    }

    /// <summary>Puts every live pointer at its target's screen point, clamped inside the margins, its arrow turned toward the target as seen from the player.</summary>
    public void RecalculatePointers()
    {
        if (PointersHashset.Count == 0)
            return;
        if (!mainCamera)
            mainCamera = Camera.Main;
        if (mainCamera is null)
            return;
        foreach (var pointer in PointersHashset)
        {
            var target = pointer.GetTarget();
            if (target is null || !target)
                continue;
            var t = mainCamera.WorldToScreenPoint(target.Position);
            var owner = pointer.GetOwner();
            var o = owner is not null && owner ? mainCamera.WorldToScreenPoint(owner.Position) : t;
            pointer.GetRectTransform().Position = PointerPlacement.Clamp(t, Screen.Width, Screen.Height, hOffset, vOffset);
            pointer.SetAngle(PointerPlacement.Angle(o, t));
        }
    }
}
