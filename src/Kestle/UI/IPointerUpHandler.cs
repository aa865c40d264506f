namespace Kestle;

/// <summary>Receives pointer events routed by the <see cref="EventSystem"/>.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that went down on this object came up (or a drag elsewhere took it over). Main thread, during the event system's update.</summary>
    void OnPointerUp(PointerEventData eventData);
}
