namespace Kestle;

/// <summary>
/// A button: a click routed by the <see cref="EventSystem"/> (down and up on it, with no drag taking over) runs
/// the <see cref="OnClick"/> listeners, while the button is interactable. The graphic that catches the pointer is
/// on the button's object or below it.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click's listeners; a copy of the button starts without any.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>Clicks the button as a person would (a bot, a keyboard shortcut); false when it is not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable())
            return false;
        OnClick.Invoke();
        return true;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Press();
}
