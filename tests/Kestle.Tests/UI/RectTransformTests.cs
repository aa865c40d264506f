/*
 * Pins down how anchors, pivot, anchored position and size delta combine into an element's size
 * and world position, and how both follow changes to its parents. Elements hang under a 1000 x
 * 1000 canvas, so expected values can be worked out by hand from its centre at (500, 500). Several
 * cases read a value, change something above the element and read again, so that a stale kept
 * value would show. Sibling order as draw order is covered at the end.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.UI;

public class RectTransformTests : UiTest
{
    /// <summary>
    /// Pads both vectors with z = 0 so that two-dimensional values can go through the same
    /// approximate comparison as positions.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) => VectorAssert.Near(new Vector3(expected, 0), new Vector3(actual, 0));

    [Fact]
    public void AScreenSpaceCanvasCoversTheScreenSoItsWorldSpaceIsScreenPixels()
    {
        var rect = Canvas.RectTransform;

        Assert.Equal(new Vector2(1000, 1000), rect.Size);
        VectorAssert.Near(new Vector3(500, 500, 0), rect.Position);
        var corner = Element("Corner", rect, Vector2.Zero, new Vector2(10, 10));
        corner.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        // Position is where the pivot sits, here the element's centre: 5 inwards from the canvas
        // corner at (1000, 1000) puts the 10 x 10 square flush with both edges.
        corner.AnchoredPosition = new Vector2(-5, -5);

        VectorAssert.Near(new Vector3(995, 995, 0), corner.Position);
    }

    /// <summary>
    /// The parent spans x 300..700 and y 400..600. In the second row the anchor is its upper-left
    /// corner (300, 600), the offset moves the pivot to (310, 580), and a pivot at the child's own
    /// upper-left corner puts the bottom at 580 - 50 = 530. In the fourth row the anchors span the
    /// parent, so the size is 400 + 100 by 200 + 50.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position -> screen rectangle (parent 400 x 200 centred, child size delta 100 x 50)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new Rect(450, 475, 100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -20), new Rect(310, 530, 100, 50) },
        { new(1, 0), new(1, 0), new(1, 0), new(0, 0), new Rect(600, 400, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new Rect(250, 375, 500, 250) },
        { new(0, 0.5f), new(1, 0.5f), new(0.5f, 0), new(0, 5), new Rect(250, 505, 500, 50) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndAnchoredPositionPlaceTheRectangleInItsParent(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Rect expected)
    {
        var parent = Element("Parent", Canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        var child = Element("Child", parent, Vector2.Zero, new Vector2(100, 50));

        // Changing the anchors leaves the size delta at 100 x 50, so on a stretched axis it is
        // added to the parent's extent, and on an unstretched one it is the size itself.
        child.SetAnchors(min, max);
        child.Pivot = pivot;
        child.AnchoredPosition = position;

        var actual = UIGeometry.ScreenRect(child);
        Near(expected.Min, actual.Min);
        Near(expected.Size, actual.Size);
    }

    [Fact]
    public void AStretchedChildFollowsItsParentsResizeAndKeepsItsAnchoredPosition()
    {
        var parent = Element("Parent", Canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        var bar = Element("Bar", parent, Vector2.Zero, new Vector2(-20, 30));
        bar.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Pivot = new Vector2(0.5f, 1);
        bar.AnchoredPosition = new Vector2(0, -10);

        // The bar is stretched in width only: it becomes 600 - 20 = 580 wide and keeps its height
        // of 30.
        parent.SizeDelta = new Vector2(600, 300);

        Assert.Equal(new Vector2(580, 30), bar.Size);
        Assert.Equal(new Vector2(0, -10), bar.AnchoredPosition);
        VectorAssert.Near(new Vector3(500, 640, 0), bar.Position); // 10 below the parent's top edge at 650
    }

    [Fact]
    public void MovingAnElementThroughItsTransformMovesItsAnchoredPosition()
    {
        var parent = Element("Parent", Canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        var child = Element("Child", parent, Vector2.Zero, new Vector2(10, 10));
        child.SetAnchors(Vector2.Zero, Vector2.Zero);

        // The anchor is the parent's lower-left corner at (300, 400), so the world position (320,
        // 410) has to be turned back into the offset (20, 10).
        child.Position = new Vector3(320, 410, 0);

        Near(new Vector2(20, 10), child.AnchoredPosition);
        parent.SizeDelta = new Vector2(200, 200);
        VectorAssert.Near(new Vector3(420, 410, 0), child.Position); // the lower-left anchor moved right by 100
    }

    [Fact]
    public void SetSizeSizesAStretchedElementWhateverItsAnchors()
    {
        var parent = Element("Parent", Canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        var child = Element("Child", parent, Vector2.Zero, Vector2.Zero);
        child.SetAnchors(Vector2.Zero, Vector2.One);

        // With anchors spanning the parent, the size delta is the wanted size minus the parent's:
        // 100 - 400 = -300 and 50 - 200 = -150. The next call sets axis 1, the height, alone,
        // which makes it 80 - 200 = -120.
        child.SetSize(new Vector2(100, 50));
        child.SetSizeWithCurrentAnchors(1, 80);

        Assert.Equal(new Vector2(100, 80), child.Size);
        Assert.Equal(new Vector2(-300, -120), child.SizeDelta);
    }

    [Fact]
    public void WorldCornersFollowScaleAndRotationAboutThePivot()
    {
        var rect = Element("Box", Canvas.Transform, Vector2.Zero, new Vector2(100, 50));
        rect.Pivot = new Vector2(0, 0);
        rect.AnchoredPosition = Vector2.Zero;
        // Scaling makes the box 200 x 100, and the quarter turn takes its far corner from (200,
        // 100) to (-100, 200) relative to the pivot. With the pivot at (500, 500) that corner ends
        // at (400, 700), while corner 0 is the pivot itself and stays put.
        rect.LocalScale = new Vector3(2, 2, 1);
        rect.LocalEulerAngles = new Vector3(0, 0, 90);

        Span<Vector3> corners = stackalloc Vector3[4];
        // Fills the caller's span with four corners: index 0 is the element's own lower-left and
        // index 2 the opposite one.
        rect.GetWorldCorners(corners);

        VectorAssert.Near(new Vector3(500, 500, 0), corners[0]);
        VectorAssert.Near(new Vector3(400, 700, 0), corners[2]);
    }

    [Fact]
    public void ACopyUnderAnotherParentKeepsItsAnchorsAndAnchoredPosition()
    {
        var small = Element("Small", Canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var large = Element("Large", Canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        var template = Element("Card", small, Vector2.Zero, new Vector2(20, 20));
        template.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        template.AnchoredPosition = new Vector2(15, -15);

        // The large parent's upper-left corner is at (200, 800), so the kept offset (15, -15) puts
        // the copy at (215, 785). Keeping the template's world position instead would give a
        // different place.
        var copy = (RectTransform)EngineObject.Instantiate(template.GameObject, large).Transform;
        Engine.Step();

        Assert.Equal(new Vector2(0, 1), copy.AnchorMin);
        Assert.Equal(new Vector2(15, -15), copy.AnchoredPosition);
        VectorAssert.Near(new Vector3(215, 785, 0), copy.Position);
    }

    /// <summary>A copy of a template that was never laid out, parked outside any canvas and then placed, as a pool does.</summary>
    [Fact]
    public void AFreshCopyPlacedInWorldStaysWhereItWasPutNotAtItsTemplatesAnchoredPosition()
    {
        var template = new GameObject("Popup").AddComponent<RectTransform>();
        template.GameObject.SetActive(false);
        var screen = Element("Screen", Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var group = new GameObject("Pool Group").Transform;

        // The two copies cover both orders of work: this one is given its parent first and its
        // world position after, the other is placed first and then moved under the parent with its
        // world position kept. Both stay inactive until they are in place.
        var byPosition = (RectTransform)EngineObject.Instantiate(template.GameObject, group).Transform;
        byPosition.SetParent(screen, worldPositionStays: true);
        byPosition.Position = new Vector3(120, 640, 5);
        var byParent = (RectTransform)EngineObject.Instantiate(template.GameObject).Transform;
        byParent.Position = new Vector3(700, 300, 0);
        byParent.SetParent(screen, worldPositionStays: true);
        byPosition.GameObject.SetActive(true);
        byParent.GameObject.SetActive(true);
        Engine.Step();

        VectorAssert.Near(new Vector3(120, 640, 5), byPosition.Position);
        // The offset is measured from the parent's centre at (500, 500): 120 - 500 = -380 and 640
        // - 500 = 140. The depth of 5 has no part in it, yet must survive in the position.
        Near(new Vector2(-380, 140), byPosition.AnchoredPosition);
        VectorAssert.Near(new Vector3(700, 300, 0), byParent.Position);
        Near(new Vector2(200, -200), byParent.AnchoredPosition);
    }

    /// <summary>
    /// Each of the two insets takes 20 off both axes, so the inner size is the outer's less 40.
    /// Stretched over the canvas, the outer is 1000 + 400 by 1000 + 200, which gives 1360 x 1160.
    /// With the middle on the left half, its width is 200 - 20 = 180 and the inner's 160.
    /// </summary>
    public static TheoryData<string, Vector2> ChangesAfterASizeWasRead => new()
    {
        // what changes above a stretched element (inset 10 in a stretched middle inset 10 in a 400 x 200 outer) -> its size
        { "outer resized", new Vector2(560, 260) },
        { "outer's anchors stretched over the canvas", new Vector2(1360, 1160) },
        { "middle moved under a 800 x 100 element", new Vector2(760, 60) },
        { "middle's anchors narrowed to the outer's left half", new Vector2(160, 160) },
        { "outer's plain-transform parent replaced by a 100 x 100 element", new Vector2(460, 260) },
    };

    /// <summary>Sizes are kept between reads: whatever they derive from, changed after a read, shows at the next one.</summary>
    [Theory]
    [MemberData(nameof(ChangesAfterASizeWasRead))]
    public void AKeptSizeFollowsEveryChangeAboveIt(string change, Vector2 expected)
    {
        var holder = new GameObject("Holder").Transform;
        holder.SetParent(Canvas.Transform, worldPositionStays: false);
        var underHolder = change.StartsWith("outer's plain-transform", StringComparison.Ordinal);
        var outer = Element("Outer", underHolder ? holder : Canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        if (underHolder)
            outer.SetAnchors(Vector2.Zero, Vector2.One); // a plain parent has no size: the outer is its size delta
        var middle = Element("Middle", outer, Vector2.Zero, new Vector2(-20, -20));
        middle.SetAnchors(Vector2.Zero, Vector2.One);
        var inner = Element("Inner", middle, Vector2.Zero, new Vector2(-20, -20));
        inner.SetAnchors(Vector2.Zero, Vector2.One);
        var other = Element("Other", Canvas.Transform, Vector2.Zero, new Vector2(800, 100));
        // These reads have to come before the change: they give the elements a chance to keep a
        // size that the change must then invalidate.
        Assert.Equal(new Vector2(360, 160), inner.Size);
        Assert.Equal(new Vector2(360, 160), inner.Rect.Size);

        // The labels must match those in the data exactly. One that matched no case would change
        // nothing and leave the size at 360 x 160, which no row expects.
        switch (change)
        {
            case "outer resized":
                outer.SizeDelta = new Vector2(600, 300);
                break;
            case "outer's anchors stretched over the canvas":
                outer.SetAnchors(Vector2.Zero, Vector2.One);
                break;
            case "middle moved under a 800 x 100 element":
                middle.SetParent(other, worldPositionStays: true);
                break;
            case "middle's anchors narrowed to the outer's left half":
                middle.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1));
                break;
            case "outer's plain-transform parent replaced by a 100 x 100 element":
                // The holder becomes a 100 x 100 rectangle, so the outer, stretched with a size
                // delta of 400 x 200, grows to 500 x 300 and the inner to 460 x 260.
                holder.GameObject.AddComponent<RectTransform>();
                break;
        }

        // Read before any engine step, so the new size has to be there at once and not only after
        // the next frame.
        Assert.Equal(expected, inner.Size);
        Engine.Step();
        var drawn = UIGeometry.ScreenRect(inner);
        Near(expected, drawn.Size);
        // The inset is equal on all sides, so the two centres must coincide whatever changed above
        // them.
        Near(UIGeometry.ScreenRect(middle).Center, drawn.Center);
    }

    [Fact]
    public void AParentsPivotAndSizeMoveItsChildrenEvenAfterTheirPlaceWasRead()
    {
        var parent = Element("Parent", Canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        var corner = Element("Corner", parent, Vector2.Zero, new Vector2(10, 10));
        corner.SetAnchors(Vector2.Zero, Vector2.Zero);
        VectorAssert.Near(new Vector3(300, 400, 0), corner.Position);

        parent.Pivot = Vector2.One; // the parent's upper-right corner now sits on the screen's centre
        VectorAssert.Near(new Vector3(100, 300, 0), corner.Position);
        // The upper-right corner stays on the pivot at (500, 500), so the lower-left one moves
        // from (100, 300) to (500 - 100, 500 - 100).
        parent.SizeDelta = new Vector2(100, 100);
        VectorAssert.Near(new Vector3(400, 400, 0), corner.Position);
    }

    [Fact]
    public void SiblingOrderIsDrawOrder()
    {
        var back = Panel("Back", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var front = Panel("Front", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var drawn = new List<Graphic>();

        UIGraphics.CollectInDrawOrder(drawn);
        // Copied out at once, because the second collection refills the same list; a lazy query
        // would show the new order here as well.
        var before = drawn.Select(g => g.Name).ToList();
        front.Transform.SetAsFirstSibling();
        UIGraphics.CollectInDrawOrder(drawn);

        Assert.Equal(["Back", "Front"], before);
        Assert.Equal(["Front", "Back"], drawn.Select(g => g.Name));
    }
}
