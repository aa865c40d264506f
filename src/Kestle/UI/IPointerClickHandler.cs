namespace Kestle;

/// <summary>Receives pointer events routed by the <see cref="EventSystem"/>.</summary>
public interface IPointerClickHandler
{
    /// <summary>The pointer went down and came up on this object without a drag taking it over. Main thread, during the event system's update.</summary>
    void OnPointerClick(PointerEventData eventData);
}
