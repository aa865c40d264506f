namespace Kestle;

/// <summary>Receives pointer events routed by the <see cref="EventSystem"/>.</summary>
public interface IEndDragHandler
{
    /// <summary>The pointer dragging this object came up. Main thread, during the event system's update.</summary>
    void OnEndDrag(PointerEventData eventData);
}
