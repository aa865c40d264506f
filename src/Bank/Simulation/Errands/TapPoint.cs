using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Where the bot's finger goes down on a button, as a person's lands anywhere on what they see of it: a point drawn
/// from the bot's dice inside the part of the button's rectangle on the screen and under no other visible graphic
/// drawn over the button; the middle of that part when no draw finds one; no point at all while none of the button
/// is on the screen (a panel still sliding in, say). A point drawn so need not be where the button catches taps: a
/// hit area off the button's middle, or an unseen graphic over it, then shows as a missed tap.
/// </summary>
/// <remarks>Main thread only; allocates nothing once its list has grown.</remarks>
public static class TapPoint
{
    /// <summary>Points drawn before falling back to the middle.</summary>
    public const int Draws = 8;

    private static readonly List<Graphic> DrawOrder = [];

    /// <summary>
    /// A point to tap <paramref name="button"/> at, false while none of it is on the screen; <paramref name="drawn"/>
    /// is false for the middle.
    /// </summary>
    public static bool On(Button button, out Vector2 point, out bool drawn)
    {
        drawn = false;
        var element = button.RectTransform;
        if (!Shown(element, out var shown))
        {
            point = default;
            return false;
        }
        UIGraphics.CollectInDrawOrder(DrawOrder);
        var last = LastOf(button);
        for (var i = 0; i < Draws; i++)
        {
            point = shown.PointAt(new Vector2(BotDice.Value(), BotDice.Value()));
            if (UIGeometry.Contains(element, point) && !IsCovered(last, point))
            {
                drawn = true;
                DrawOrder.Clear();
                return true;
            }
        }
        DrawOrder.Clear();
        point = shown.Center;
        return true;
    }

    /// <summary>The part of <paramref name="element"/>'s screen rectangle that lies on the screen; false when none does.</summary>
    public static bool Shown(RectTransform element, out Rect shown)
    {
        var rect = UIGeometry.ScreenRect(element);
        var min = Vector2.Max(rect.Min, Vector2.Zero);
        var max = Vector2.Min(rect.Max, new Vector2(Screen.Width, Screen.Height));
        shown = Rect.FromMinMax(min, max);
        return min.X < max.X && min.Y < max.Y;
    }

    /// <summary>The draw-order index of the button's last graphic (its own or a child's), or -1 when it draws none.</summary>
    private static int LastOf(Button button)
    {
        for (var i = DrawOrder.Count - 1; i >= 0; i--)
        {
            if (DrawOrder[i].Transform.IsChildOf(button.Transform))
                return i;
        }
        return -1;
    }

    /// <summary>Whether a visible graphic drawn after the button's last holds the point.</summary>
    private static bool IsCovered(int last, Vector2 point)
    {
        for (var i = last + 1; i < DrawOrder.Count; i++)
        {
            var graphic = DrawOrder[i];
            if (graphic.Alpha > 0f && UIGeometry.Contains(graphic.RectTransform, point))
                return true;
        }
        return false;
    }
}
