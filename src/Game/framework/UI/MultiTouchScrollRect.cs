using System.Numerics;
using Kestle;

/// <summary>
/// A scroll list that phones drag with a set number of fingers, following their mean position. On a phone a drag
/// begins or goes on only while at least <see cref="minimumTouchCount"/> fingers are down and as many as when the
/// gesture began; on a desktop it drags as a plain list; on other devices it does not drag.
/// </summary>
public sealed class MultiTouchScrollRect : ScrollRect
{
    public int minimumTouchCount = 1;

    /// <summary>How many of the first fingers the dragged position is the mean of.</summary>
    public int maximumTouchCount = 2;

    private int initialTouchCount;

    /// <summary>The number of fingers when the current gesture began; 0 while no finger is down.</summary>
    public int InitialTouchCount => initialTouchCount;

    public override void OnBeginDrag(PointerEventData eventData) => Route(eventData, DragPhase.Begin);

    public override void OnDrag(PointerEventData eventData) => Route(eventData, DragPhase.Drag);

    public override void OnEndDrag(PointerEventData eventData) => Route(eventData, DragPhase.End);

    protected override void Update()
    {
        if (SystemInfo.DeviceType != DeviceType.Handheld)
            return;
        var count = Input.TouchCount;
        if (count == 0)
            initialTouchCount = 0;
        else if (initialTouchCount == 0)
            initialTouchCount = count;
    }

    /// <summary>A drag begins or goes on with the gesture's number of fingers; it ends with the minimum.</summary>
    private bool TouchesAllow(DragPhase phase)
    {
        var count = Input.TouchCount;
        return count >= minimumTouchCount && (phase == DragPhase.End || count == initialTouchCount);
    }

    private void Route(PointerEventData eventData, DragPhase phase)
    {
        switch (SystemInfo.DeviceType)
        {
            case DeviceType.Desktop:
                Forward(eventData, phase);
                break;
            case DeviceType.Handheld when TouchesAllow(phase):
                ForwardAtMeanPosition(eventData, phase);
                break;
        }
    }

    /// <summary>Hands the list the mean of the first fingers' positions, then gives the event its own position back.</summary>
    private void ForwardAtMeanPosition(PointerEventData eventData, DragPhase phase)
    {
        var own = eventData.Position;
        var used = Math.Min(Input.TouchCount, Math.Max(1, maximumTouchCount));
        if (used > 0)
        {
            var sum = Vector2.Zero;
            for (var i = 0; i < used; i++)
                sum += Input.GetTouch(i).Position;
            eventData.Position = sum / used;
        }
        try
        {
            Forward(eventData, phase);
        }
        finally
        {
            eventData.Position = own;
        }
    }

    private void Forward(PointerEventData eventData, DragPhase phase)
    {
        switch (phase)
        {
            case DragPhase.Begin:
                base.OnBeginDrag(eventData);
                break;
            case DragPhase.Drag:
                base.OnDrag(eventData);
                break;
            default:
                base.OnEndDrag(eventData);
                break;
        }
    }

    private enum DragPhase
    {
        Begin,
        Drag,
        End,
    }
}
