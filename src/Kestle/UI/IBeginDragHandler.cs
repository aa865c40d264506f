namespace Kestle;

/// <summary>Receives pointer events routed by the <see cref="EventSystem"/>.</summary>
public interface IBeginDragHandler
{
    /// <summary>A drag of the pointer began on this object. Main thread, during the event system's update.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
