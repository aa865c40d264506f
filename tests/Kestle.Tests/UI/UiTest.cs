using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.UI;

/// <summary>
/// Base of UI tests: a 1000 x 1000 screen, an event system and a screen-space canvas of one pixel per unit,
/// with helpers to build elements and to touch the screen through the input feed.
/// </summary>
public abstract class UiTest : EngineTest
{
    protected UiTest()
    {
        Screen.SetSize(1000, 1000);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas = MakeCanvas("Canvas", sortingOrder: 0);
    }

    protected Canvas Canvas { get; }

    protected static InputFeed Feed => Kestle.Input.Feed;

    protected static Canvas MakeCanvas(string name, int sortingOrder)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element centred at <paramref name="centre"/> (from the parent's centre) of the given size.</summary>
    protected static RectTransform Element(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return rect;
    }

    protected static Image Panel(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var image = Element(name, parent, centre, size).GameObject.AddComponent<Image>();
        return image;
    }

    protected static Button MakeButton(string name, Transform parent, Vector2 centre, Vector2 size, List<string>? clicks = null)
    {
        var image = Panel(name, parent, centre, size);
        var button = image.GameObject.AddComponent<Button>();
        if (clicks != null)
            button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>Screen point of a canvas point given from the screen's centre.</summary>
    protected static Vector2 At(float x, float y) => new(500 + x, 500 + y);

    protected void Tap(Vector2 position, int finger = 0)
    {
        Feed.TouchBegan(finger, position);
        Engine.Step();
        Feed.TouchEnded(finger, position);
        Engine.Step();
    }

    /// <summary>Touches down at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and stays down.</summary>
    protected void DragHold(Vector2 from, Vector2 to, int steps = 4, int finger = 0)
    {
        Feed.TouchBegan(finger, from);
        Engine.Step();
        for (var i = 1; i <= steps; i++)
        {
            Feed.TouchMoved(finger, Vector2.Lerp(from, to, i / (float)steps));
            Engine.Step();
        }
    }

    /// <summary>Touches down at the first point, moves through the others a frame each and stays down.</summary>
    protected void DragThrough(int finger, params Vector2[] points)
    {
        Feed.TouchBegan(finger, points[0]);
        Engine.Step();
        for (var i = 1; i < points.Length; i++)
        {
            Feed.TouchMoved(finger, points[i]);
            Engine.Step();
        }
    }

    protected void Lift(Vector2 at, int finger = 0)
    {
        Feed.TouchEnded(finger, at);
        Engine.Step();
    }
}
