using Kestle;

/// <summary>Screen-space rectangles of user-interface elements.</summary>
public static class Extensions
{
    /// <summary>
    /// The rectangle of <paramref name="rect"/> on the screen, measured from the top: its size times its global scale,
    /// placed by its position and pivot.
    /// </summary>
    public static Rect GetScreenSpaceRect(this RectTransform rect)
    {
        var scale = rect.LossyScale;
        var size = rect.Size;
        var width = size.X * scale.X;
        var height = size.Y * scale.Y;
        var position = rect.Position;
        return new Rect(
            position.X - width * rect.Pivot.X,
            Screen.Height - position.Y - height * (1f - rect.Pivot.Y),
            width,
            height);
    }

    /// <summary>True when the two rectangles share a screen area larger than zero.</summary>
    public static bool IsRectTransformOverlaps_InScreenSpace(this RectTransform a, RectTransform b) =>
        a.GetScreenSpaceRect().Overlaps(b.GetScreenSpaceRect());
}
