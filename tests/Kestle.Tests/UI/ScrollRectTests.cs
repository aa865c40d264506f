/*
 * Exercises scrolling by drag, by normalized position and by inertia, along with a derived view
 * that changes the pointer position. The constructor builds the list and its content without a
 * scroll component; each case then adds the kind it needs through AddScroll and feeds touches as
 * offsets from the screen centre, where the list is centred too. The content is 600 high in a 200
 * high view, so its anchored y runs from 0 at the top to 400 at the bottom.
 */
using System.Numerics;

namespace Kestle.Tests.UI;

/// <summary>
/// A 200 x 200 vertical list whose 200 x 600 content starts with its top at the viewport's top. Drags begin
/// with a nudge past the drag threshold; the content follows the finger from there.
/// </summary>
public class ScrollRectTests : UiTest
{
    private readonly RectTransform content;
    private readonly List<string> clicks = [];

    public ScrollRectTests()
    {
        var view = Panel("List", Canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        content = Element("Content", view.Transform, Vector2.Zero, new Vector2(0, 600));
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        // The row covers the top 100 of the content, so a finger put down at y 0..100 lands on it
        // and would click it if the drag did not take over.
        MakeButton("Row", content, new Vector2(0, -50), new Vector2(200, 100), clicks).RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
    }

    /// <summary>
    /// The component goes on the content's parent, which serves as the viewport. Inertia is off so
    /// that the content stays where the finger left it; a case that needs gliding turns it on
    /// again.
    /// </summary>
    private T AddScroll<T>() where T : ScrollRect, new()
    {
        var scroll = content.Parent!.GameObject.AddComponent<T>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        return scroll;
    }

    [Fact]
    public void DraggingMovesTheContentAlongTheAllowedAxisAndTheRowUnderTheFingerIsNotClicked()
    {
        var scroll = AddScroll<ScrollRect>();
        var start = scroll.VerticalNormalizedPosition;

        // The content follows from the nudge's end at y 50, so it moves 200 - 50 = 150, and the
        // sideways 40 is ignored. The normalized position is 1 at the top: 1 - 150 / 400 = 0.625.
        DragThrough(0, At(0, 40), At(0, 50), At(40, 200));
        Lift(At(40, 200));

        Assert.Equal(1f, start);
        Assert.Equal(new Vector2(0, 150), content.AnchoredPosition);
        Assert.Equal(0.625f, scroll.VerticalNormalizedPosition, 4);
        Assert.Empty(clicks);
    }

    [Fact]
    public void TheContentIsClampedToCoverTheViewport()
    {
        var scroll = AddScroll<ScrollRect>();

        DragThrough(0, At(0, 0), At(0, -10), At(0, -300));
        var pulledDown = content.AnchoredPosition;
        Lift(At(0, -300));
        // The finger travels 940 upwards from the nudge, but the content stops at 600 - 200 = 400,
        // where its bottom meets the view's.
        DragThrough(0, At(0, -50), At(0, -40), At(0, 900));
        Lift(At(0, 900));

        Assert.Equal(Vector2.Zero, pulledDown);
        Assert.Equal(new Vector2(0, 400), content.AnchoredPosition);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void SettingTheNormalizedPositionScrollsAndReportsTheMove()
    {
        var scroll = AddScroll<ScrollRect>();
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);

        // (1 - 0.25) x 400 = 300, reported by a single event.
        scroll.VerticalNormalizedPosition = 0.25f;

        Assert.Equal(new Vector2(0, 300), content.AnchoredPosition);
        Assert.Equal(0.25f, Assert.Single(reported).Y, 4);
    }

    [Fact]
    public void AfterAQuickFlingTheContentGlidesOnAndComesToRest()
    {
        var scroll = AddScroll<ScrollRect>();
        scroll.Inertia = true;

        DragThrough(0, At(0, -60), At(0, -50), At(0, 0), At(0, 50));
        var released = content.AnchoredPosition.Y;
        Lift(At(0, 50));
        Engine.StepFrames(5);
        var gliding = content.AnchoredPosition.Y;
        Engine.StepSeconds(5);

        Assert.Equal(100f, released, 3);
        Assert.True(gliding > released, $"glides on after release ({gliding} > {released})");
        // Compared exactly, so the glide has to end at zero and not merely fade towards it.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void ADerivedViewCanReplaceTheDragPositionBeforeTheBaseHandlesIt()
    {
        AddScroll<MeanOfFingersScroll>();

        Feed.TouchBegan(1, At(300, 300)); // a second finger resting outside the list
        // The mean y goes from (20 + 300) / 2 = 160 to (120 + 300) / 2 = 210, which scrolls by 50
        // where the finger alone would give 100.
        DragThrough(0, At(0, 0), At(0, 20), At(0, 120));

        Assert.Equal(new Vector2(0, 50), content.AnchoredPosition);
    }

    /// <summary>Scrolls by the mean position of all fingers, as a multi-touch list does.</summary>
    private sealed class MeanOfFingersScroll : ScrollRect
    {
        /// <summary>
        /// The start needs the same averaging as the drag; otherwise the content would jump by the
        /// gap between finger and mean.
        /// </summary>
        public override void OnBeginDrag(PointerEventData eventData) => base.OnBeginDrag(Mean(eventData));

        public override void OnDrag(PointerEventData eventData) => base.OnDrag(Mean(eventData));

        /// <summary>
        /// Overwrites the position in the event it is given and returns that same object. At least
        /// one touch must be down, since the sum is divided by their count.
        /// </summary>
        private static PointerEventData Mean(PointerEventData eventData)
        {
            var sum = Vector2.Zero;
            for (var i = 0; i < Kestle.Input.TouchCount; i++)
                sum += Kestle.Input.GetTouch(i).Position;
            eventData.Position = sum / Kestle.Input.TouchCount;
            return eventData;
        }
    }
}
