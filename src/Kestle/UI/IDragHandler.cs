namespace Kestle;

/// <summary>Receives pointer events routed by the <see cref="EventSystem"/>.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during a drag of this object. Main thread, during the event system's update.</summary>
    void OnDrag(PointerEventData eventData);
}
