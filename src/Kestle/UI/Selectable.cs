namespace Kestle;

/// <summary>Base of the widgets a person operates (<see cref="Button"/>, <see cref="Slider"/>): they can be made not interactable.</summary>
/// <remarks>A widget that is not interactable still catches pointers with its graphic; it only ignores them.</remarks>
public abstract class Selectable : Behaviour
{
    [SerializeField] private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>True when interactable, enabled and active in the hierarchy.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    public RectTransform RectTransform => UIGeometry.RectTransformOf(GameObject);
}
