namespace Kestle;

/// <summary>Receives pointer events routed by the <see cref="EventSystem"/>.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down on this object (or a child without a handler of its own). Main thread, during the event system's update.</summary>
    void OnPointerDown(PointerEventData eventData);
}
