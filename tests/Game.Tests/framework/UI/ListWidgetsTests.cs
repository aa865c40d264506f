/*
 * Tests the widgets of a scrolling list: hiding rows outside the viewport, screen-space
 * rectangles, and dragging with several fingers or a mouse. The constructor lays out the same list
 * for each test, and AddCulling or AddScroll then attaches the widget under test. Input goes into
 * the shared feed and takes effect when the engine steps, so each move is followed by a step.
 * Expected numbers come from the layout: the list spans 400 to 600 on both axes.
 */
using System.Numerics;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.UI;

/// <summary>
/// A 200 x 200 list in the middle of a 1000 x 1000 screen, its 200 x 600 content top-aligned, with rows of 100 down
/// the content.
/// </summary>
public sealed class ListWidgetsTests : GameTest
{
    private readonly RectTransform view;
    private readonly RectTransform content;
    private readonly List<CullComponentUI> rows = [];

    public ListWidgetsTests()
    {
        Screen.SetSize(1000, 1000);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        view = Element("List", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        view.GameObject.AddComponent<Image>();
        content = Element("Content", view, Vector2.Zero, new Vector2(0, 600));
        // The anchors stretch across the parent's width, so the zero width set above means "as
        // wide as the list", which is 200.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        for (var i = 0; i < 6; i++)
        {
            // Centres lie at -50, -150 and so on to -550 below the top edge, so six rows of 100
            // fill the 600 of content without gaps.
            var row = Element($"Row {i}", content, new Vector2(0, -50 - 100 * i), new Vector2(200, 100));
            row.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            rows.Add(row.GameObject.AddComponent<CullComponentUI>());
        }
        Engine.Step();
    }

    private static InputFeed Feed => Input.Feed;

    /// <summary>
    /// Turns an offset from the middle of the screen, which is also the middle of the list, into a
    /// screen point: At(0, 60) is (500, 560).
    /// </summary>
    private static Vector2 At(float x, float y) => new(500 + x, 500 + y);

    private static RectTransform Element(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return rect;
    }

    private MultiTouchScrollRect AddScroll(int minimumTouchCount)
    {
        var scroll = view.GameObject.AddComponent<MultiTouchScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        scroll.minimumTouchCount = minimumTouchCount;
        return scroll;
    }

    private OffScreenCullUI AddCulling()
    {
        var holder = new GameObject("Culling");
        // The holder stays inactive until the viewport is assigned, so the component is first
        // enabled with its viewport in place.
        holder.SetActive(false);
        var culling = holder.AddComponent<OffScreenCullUI>();
        culling.viewportRectangle = view;
        holder.SetActive(true);
        return culling;
    }

    private bool[] Shown() => [.. rows.Select(r => r.GameObject.ActiveSelf)];

    [Fact]
    public void RowsOutsideTheViewportAreHiddenAndComeBackWhenScrolledIn()
    {
        var culling = AddCulling();
        // The rows were never handed over; the component collected all six itself.
        Assert.Equal(6, culling.ComponentsToCull.Count);

        Engine.Step();
        // The viewport shows content from 0 to 200. Row 2 starts exactly at 200 and is hidden, so
        // touching edges do not count as overlap.
        Assert.Equal([true, true, false, false, false, false], Shown());

        content.AnchoredPosition = new Vector2(0, 250);
        Engine.Step();
        // Scrolled by 250, the view covers 250 to 450: row 2 (200 to 300) and row 4 (400 to 500)
        // are partly inside and stay shown.
        Assert.Equal([false, false, true, true, true, false], Shown());
    }

    [Fact]
    public void ADisabledRowIsLeftAsItIs()
    {
        // Disables the culling component on one row outside the view and one inside. Row 5 must
        // stay visible and the hidden row 0 must stay hidden.
        rows[5].SetEnabled(false);
        rows[0].SetEnabled(false);
        rows[0].GameObject.SetActive(false);
        AddCulling();

        Engine.Step();

        Assert.Equal([false, true, false, false, false, true], Shown());
    }

    [Fact]
    public void ScreenRectanglesAreMeasuredFromTheTop()
    {
        var rect = rows[0].GetRectTransform().GetScreenSpaceRect();

        // Row 0 fills the upper half of the list. Counted from the bottom its lower edge would be
        // at 500; counted from the top it begins at 400.
        Assert.Equal(new Rect(400, 400, 200, 100), rect);
        Assert.True(rows[1].GetRectTransform().IsRectTransformOverlaps_InScreenSpace(view));
        Assert.False(rows[2].GetRectTransform().IsRectTransformOverlaps_InScreenSpace(view));
    }

    [Fact]
    public void OnAPhoneTheListFollowsTheMeanOfTheFingersOfTheGesture()
    {
        AddScroll(minimumTouchCount: 2);

        Feed.TouchBegan(0, At(0, 0));
        Feed.TouchBegan(1, At(0, 60));
        Engine.Step();
        Feed.TouchMoved(0, At(0, 20));
        Engine.Step();
        Feed.TouchMoved(0, At(0, 120));
        Engine.Step();

        // The mean of the fingers goes from 30 to 40, which starts the drag, and then to 90.
        // Content moves by 90 - 40 = 50; the distance before the drag began is not made up.
        Assert.Equal(new Vector2(0, 50), content.AnchoredPosition);
    }

    [Fact]
    public void OnAPhoneTooFewFingersOrAFingerAddedMidGestureDoNotDrag()
    {
        var scroll = AddScroll(minimumTouchCount: 2);

        Feed.TouchBegan(0, At(0, 0));
        Engine.Step();
        Feed.TouchMoved(0, At(0, 40));
        Engine.Step();
        Feed.TouchMoved(0, At(0, 140));
        Engine.Step();
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        // The count is taken when the gesture begins. The second finger added below reaches the
        // minimum of 2 too late to turn this gesture into a drag.
        Assert.Equal(1, scroll.InitialTouchCount);

        Feed.TouchBegan(1, At(0, 60));
        Engine.Step();
        Feed.TouchMoved(1, At(0, 160));
        Engine.Step();
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        Feed.TouchEnded(0, At(0, 140));
        Feed.TouchEnded(1, At(0, 160));
        Engine.StepFrames(2);
        Assert.Equal(0, scroll.InitialTouchCount);
    }

    [Theory]
    [InlineData(DeviceType.Desktop, 100f)]
    [InlineData(DeviceType.Console, 0f)]
    public void OffPhonesTheListDragsPlainlyOnDesktopsAndNotAtAllElsewhere(DeviceType device, float moved)
    {
        SystemInfo.DeviceType = device;
        AddScroll(minimumTouchCount: 2);

        Feed.MouseDown(0, At(0, 0));
        Engine.Step();
        Feed.MouseMoved(At(0, 20));
        Engine.Step();
        Feed.MouseMoved(At(0, 120));
        Engine.Step();

        Assert.Equal(new Vector2(0, moved), content.AnchoredPosition);
    }
}
