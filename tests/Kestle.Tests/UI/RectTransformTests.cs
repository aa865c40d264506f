using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.UI;

public class RectTransformTests : UiTest
{
    private static void Near(Vector2 expected, Vector2 actual) => VectorAssert.Near(new Vector3(expected, 0), new Vector3(actual, 0));

    [Fact]
    public void AScreenSpaceCanvasCoversTheScreenSoItsWorldSpaceIsScreenPixels()
    {
        var rect = Canvas.RectTransform;

        Assert.Equal(new Vector2(1000, 1000), rect.Size);
        VectorAssert.Near(new Vector3(500, 500, 0), rect.Position);
        var corner = Element("Corner", rect, Vector2.Zero, new Vector2(10, 10));
        corner.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        corner.AnchoredPosition = new Vector2(-5, -5);

        VectorAssert.Near(new Vector3(995, 995, 0), corner.Position);
    }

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
        rect.LocalScale = new Vector3(2, 2, 1);
        rect.LocalEulerAngles = new Vector3(0, 0, 90);

        Span<Vector3> corners = stackalloc Vector3[4];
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
        Near(new Vector2(-380, 140), byPosition.AnchoredPosition);
        VectorAssert.Near(new Vector3(700, 300, 0), byParent.Position);
        Near(new Vector2(200, -200), byParent.AnchoredPosition);
    }

    [Fact]
    public void SiblingOrderIsDrawOrder()
    {
        var back = Panel("Back", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var front = Panel("Front", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var drawn = new List<Graphic>();

        UIGraphics.CollectInDrawOrder(drawn);
        var before = drawn.Select(g => g.Name).ToList();
        front.Transform.SetAsFirstSibling();
        UIGraphics.CollectInDrawOrder(drawn);

        Assert.Equal(["Back", "Front"], before);
        Assert.Equal(["Front", "Back"], drawn.Select(g => g.Name));
    }
}
