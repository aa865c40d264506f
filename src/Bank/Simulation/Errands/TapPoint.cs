using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Where the bot's finger goes down on a button, as a person's lands anywhere on what they see of it: a point drawn
/// from the bot's dice inside the button's rectangle, on the screen and under no other visible graphic drawn over
/// the button; the middle when no draw finds one. A point drawn so need not be where the button catches taps: a
/// hit area off the button's middle, or an unseen graphic over it, then shows as a missed tap.
/// </summary>
/// <remarks>Main thread only; allocates nothing once its list has grown.</remarks>
public static class TapPoint
{
    /// <summary>Points drawn before falling back to the middle.</summary>
    public const int Draws = 8;

    private static readonly List<Graphic> DrawOrder = [];

    /// <summary>A point to tap <paramref name="button"/> at; <paramref name="drawn"/> is false for the middle.</summary>
    public static Vector2 On(Button button, out bool drawn)
    {
        drawn = false;
        var element = button.RectTransform;
        var rect = UIGeometry.ScreenRect(element);
        var min = Vector2.Max(rect.Min, Vector2.Zero);
        var max = Vector2.Min(rect.Max, new Vector2(Screen.Width, Screen.Height));
        if (min.X >= max.X || min.Y >= max.Y)
            return rect.Center;
        UIGraphics.CollectInDrawOrder(DrawOrder);
        var last = LastOf(button);
        for (var i = 0; i < Draws; i++)
        {
            var point = min + (max - min) * new Vector2(BotDice.Value(), BotDice.Value());
            if (UIGeometry.Contains(element, point) && !IsCovered(last, point))
            {
                drawn = true;
                DrawOrder.Clear();
                return point;
            }
        }
        DrawOrder.Clear();
        return rect.Center;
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
