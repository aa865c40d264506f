/*
 * Checks how canvases are sized, which canvas an element belongs to, and in which order graphics
 * are drawn and hit. Tests build small hierarchies with the base class's helpers, change the
 * screen, a parent, a sorting order or an enabled state, and then read sizes, raycasts or the
 * collected draw order again. Many of them read a result once before the change on purpose, so
 * that a result kept from the first read and not renewed would show. The base canvas sorts between
 * the orders -1 and 5 used here.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.UI;

public class CanvasTests : UiTest
{
    /// <summary>
    /// The reference is 1080 x 1920. Match 0 takes the width ratio and match 1 the height ratio. In
    /// between, the two are blended as a geometric mean: 2160 x 960 has ratios 2 and 0.5, which
    /// give 1 at match 0.5, where an arithmetic mean would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(2160, 3840, 0.5f, 2f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(2160, 960, 0.5f, 1f)]
    public void AScalerMatchesTheReferenceResolutionByWidthHeightOrBetween(int width, int height, float match, float scale)
    {
        var scaler = new GameObject("Scaled").AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;

        Assert.Equal(scale, scaler.ScaleFor(width, height), 4);
    }

    [Fact]
    public void AScaledCanvasIsTheScreenDividedByItsScaleAndRefitsWhenTheScreenChanges()
    {
        var go = new GameObject("Hud");
        go.AddComponent<CanvasScaler>();
        var canvas = go.AddComponent<Canvas>();
        var corner = Element("Corner", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        // Anchors and pivot in the top right corner make the element's place depend on the canvas
        // size, so a canvas that is not refitted puts it in the wrong spot.
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;

        Screen.SetSize(2160, 3840);
        // Read before the next resize, because both values are live. At scale 2 the 100-unit
        // corner is 200 pixels wide and starts at 2160 - 200 = 1960 and 3840 - 200 = 3640.
        var large = (canvas.RectTransform.Size, UIGeometry.ScreenRect(corner));
        Screen.SetSize(540, 960);

        Assert.Equal(new Vector2(1080, 1920), large.Size);
        Assert.Equal(new Rect(1960, 3640, 200, 200), large.Item2);
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.Size);
        // The scale is now 0.5, so the corner covers 50 pixels and starts at 540 - 50 = 490 and
        // 960 - 50 = 910, while the canvas keeps its 1080 x 1920 units.
        Assert.Equal(new Rect(490, 910, 50, 50), UIGeometry.ScreenRect(corner));
    }

    [Fact]
    public void CanvasesComingAndGoingAllocateNothingAndOnlyEnabledOnesRefit()
    {
        var canvases = Enumerable.Range(0, 20).Select(i => new GameObject("Bar " + i).AddComponent<Canvas>()).ToList();
        var bar = canvases[7].GameObject;
        // Warms up before the measurement: first-time costs such as list growth would otherwise be
        // counted. Odd passes switch the bar on, so this loop and the next both leave it active.
        for (var i = 0; i < 4; i++)
            bar.SetActive(i % 2 == 1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            bar.SetActive(i % 2 == 1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        bar.SetActive(false);
        // The size of the inactive canvas is kept to show that the resize passes it by; it catches
        // up only when it is enabled again.
        var fitted = canvases[7].RectTransform.Size;
        Screen.SetSize(540, 960);
        Assert.Equal(new Vector2(540, 960), canvases[8].RectTransform.Size);
        Assert.Equal(fitted, canvases[7].RectTransform.Size);
        bar.SetActive(true);
        Assert.Equal(new Vector2(540, 960), canvases[7].RectTransform.Size);
    }

    [Fact]
    public void AScalerAddedToAnEnabledCanvasFitsItAtOnce()
    {
        Screen.SetSize(2160, 3840);
        var go = new GameObject("Hud");
        var canvas = go.AddComponent<Canvas>();
        Assert.Equal(new Vector2(2160, 3840), canvas.RectTransform.Size);

        // No resize and no step follows, so adding the scaler must itself refit the canvas: from
        // 2160 x 3840 units at scale 1 to 1080 x 1920 at scale 2. The Z scale stays 1.
        go.AddComponent<CanvasScaler>();

        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.Size);
        Assert.Equal(new Vector3(2, 2, 1), canvas.RectTransform.LocalScale);
    }

    [Fact]
    public void AWorldSpaceCanvasIsSeenThroughItsCamera()
    {
        var cameraObject = new GameObject("Camera") { Tag = Kestle.Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Kestle.Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5; // 10 x 10 units on the 1000 x 1000 screen
        var label = MakeCanvas("Label", 0);
        label.RenderMode = CanvasRenderMode.WorldSpace;
        label.RectTransform.SizeDelta = new Vector2(2, 1);
        label.RectTransform.Position = new Vector3(1, 2, 0);
        var image = Panel("Bubble", label.Transform, Vector2.Zero, new Vector2(2, 1));

        // At 100 pixels a unit with the camera's centre at pixel (500, 500), the canvas centred on
        // (1, 2) covers 0 to 2 by 1.5 to 2.5 units, which is 500 to 700 by 650 to 750 pixels. The
        // first raycast hits its middle and the second passes 50 pixels left of it.
        Assert.Equal(new Rect(500, 650, 200, 100), image.ScreenRect);
        Assert.Same(image, UIGraphics.Raycast(new Vector2(600, 700)));
        Assert.Null(UIGraphics.Raycast(new Vector2(450, 700)));
    }

    [Fact]
    public void AnElementsRootCanvasFollowsCanvasesAddedAboveItDestroyedAndNewParents()
    {
        var world = MakeCanvas("World", 0);
        world.RenderMode = CanvasRenderMode.WorldSpace;
        var holder = new GameObject("Holder").AddComponent<RectTransform>();
        var inner = MakeCanvas("Inner", 0);
        inner.Transform.SetParent(holder, worldPositionStays: false);
        var image = Panel("Badge", inner.Transform, Vector2.Zero, new Vector2(10, 10));
        Assert.Same(inner, image.Canvas);

        // A canvas added above, with no parent changed anywhere, becomes the root; destroyed, it leaves the one below.
        var outer = holder.GameObject.AddComponent<Canvas>();
        Assert.Same(outer, image.Canvas);
        // Destroys only the canvas component. The holder and its children stay, so the inner
        // canvas has to become the root without any change in the hierarchy.
        EngineObject.DestroyImmediate(outer);
        Assert.Same(inner, image.Canvas);

        // A new parent, with no canvas made.
        holder.SetParent(world.Transform, worldPositionStays: false);
        Assert.Same(world, image.Canvas);
        EngineObject.DestroyImmediate(world);
        Assert.Same(inner, image.Canvas);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    public void AnElementUnderAScreenShrunkToNothingCatchesNoTapAndKeepsAFinitePlace(float scaleX, float scaleY)
    {
        var screen = Element("Shrunk", Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var bubble = Panel("Bubble", screen, Vector2.Zero, new Vector2(100, 100));
        screen.LocalScale = new Vector3(scaleX, scaleY, 1);

        // Setting a world position under a parent of scale 0 has no exact local answer, and a
        // plain division would store infinity or NaN. Such a value would outlast the shrinking, so
        // the element could not be found again once the scale is back to 1.
        bubble.Transform.Position = new Vector3(At(50, 50), 0);

        Assert.Null(UIGraphics.Raycast(At(0, 0)));
        Assert.True(float.IsFinite(bubble.Transform.LocalPosition.X) && float.IsFinite(bubble.Transform.LocalPosition.Y));
        screen.LocalScale = Vector3.One;
        Assert.Same(bubble, UIGraphics.Raycast(bubble.Transform.Position.AsVector2()));
    }

    /// <summary>
    /// The world canvas has the highest sorting order, 99, and still comes first, because the
    /// render mode is compared before the order. The panel on top is made before the one on the
    /// base canvas, so creation order alone would give a different list.
    /// </summary>
    [Fact]
    public void ScreenSpaceCanvasesLieOverWorldSpaceOnesAndHigherSortingOrdersOverLowerOnes()
    {
        var top = MakeCanvas("Top", sortingOrder: 5);
        var world = MakeCanvas("World", sortingOrder: 99);
        world.RenderMode = CanvasRenderMode.WorldSpace;
        Panel("InWorld", world.Transform, Vector2.Zero, new Vector2(1, 1));
        Panel("OnTop", top.Transform, Vector2.Zero, new Vector2(10, 10));
        Panel("OnBase", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var drawn = new List<Graphic>();

        UIGraphics.CollectInDrawOrder(drawn);

        Assert.Equal(["InWorld", "OnBase", "OnTop"], drawn.Select(g => g.Name));
    }

    [Fact]
    public void TheDrawOrderFollowsSortingOrdersAndParentsChangedAfterItWasWorkedOut()
    {
        var second = MakeCanvas("Second", sortingOrder: 5);
        Panel("OnSecond", second.Transform, Vector2.Zero, new Vector2(10, 10));
        Panel("OnBase", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var drawn = new List<Graphic>();
        // Works the order out once, so that the changes below have an earlier result to overturn.
        UIGraphics.CollectInDrawOrder(drawn);
        Assert.Equal(["OnBase", "OnSecond"], drawn.Select(g => g.Name));

        second.SortingOrder = -1;
        UIGraphics.CollectInDrawOrder(drawn);
        Assert.Equal(["OnSecond", "OnBase"], drawn.Select(g => g.Name));

        // Below another canvas it is part of that one, drawn in its hierarchy order.
        second.Transform.SetParent(Canvas.Transform, worldPositionStays: false);
        // As a nested canvas it no longer sorts by its own -1. It was parented last, so it is a
        // later sibling of the base panel and is drawn after it.
        UIGraphics.CollectInDrawOrder(drawn);
        Assert.Equal(["OnBase", "OnSecond"], drawn.Select(g => g.Name));
    }

    [Fact]
    public void ACanvasWhoseAncestorMovesUnderAnotherCanvasJoinsItsDrawOrder()
    {
        var holder = new GameObject("Holder").Transform;
        var second = MakeCanvas("Second", sortingOrder: -1);
        second.Transform.SetParent(holder, worldPositionStays: false);
        Panel("OnSecond", second.Transform, Vector2.Zero, new Vector2(10, 10));
        Panel("OnBase", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var drawn = new List<Graphic>();
        UIGraphics.CollectInDrawOrder(drawn);
        // Changes the hierarchy around the second canvas without putting it under another one, so
        // the order must not change. The names are copied afterwards because the next collection
        // refills the same list.
        new GameObject("Elsewhere").Transform.SetParent(holder, worldPositionStays: false);
        UIGraphics.CollectInDrawOrder(drawn);
        var unrelated = drawn.Select(g => g.Name).ToList();

        // The second canvas keeps its own parent here; only its grandparent changes. The
        // collection still has to notice that it is now nested and that its sorting order of -1 no
        // longer puts it first.
        holder.SetParent(Canvas.Transform, worldPositionStays: false);
        UIGraphics.CollectInDrawOrder(drawn);

        Assert.Equal(["OnSecond", "OnBase"], unrelated);
        Assert.Equal(["OnBase", "OnSecond"], drawn.Select(g => g.Name));
    }

    [Fact]
    public void InactiveAndDisabledGraphicsAreNeitherDrawnNorHit()
    {
        var hidden = Panel("Hidden", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var off = Panel("Off", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        hidden.GameObject.SetActive(false);
        off.Enabled = false;
        var drawn = new List<Graphic>();

        UIGraphics.CollectInDrawOrder(drawn);

        Assert.Empty(drawn);
        Assert.Null(UIGraphics.Raycast(At(0, 0)));
    }

    /// <summary>
    /// Each collection follows one kind of change: sibling order, enabled state, active state,
    /// sorting order, a new child, a new parent and a destroyed object. The first and last pairs
    /// have no change between them, to show when the version must stand still.
    /// </summary>
    [Fact]
    public void KeptGraphicsFollowEveryChangeOfWhatIsDrawnAndItsOrder()
    {
        var second = MakeCanvas("Second", sortingOrder: 5);
        var a = Panel("A", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var b = Panel("B", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        Panel("OnSecond", second.Transform, Vector2.Zero, new Vector2(10, 10));
        var drawn = new List<Graphic>();
        var versions = new List<long>();
        var seen = new List<string>();
        void Collect()
        {
            UIGraphics.CollectInDrawOrder(drawn);
            // Flattened to text at once, since the list is refilled by the next collection.
            seen.Add(string.Join(",", drawn.Select(g => g.Name)));
            versions.Add(UIGraphics.Version);
        }

        Collect();
        Collect();
        a.Transform.SetAsLastSibling();
        Collect();
        b.Enabled = false;
        Collect();
        b.Enabled = true;
        a.GameObject.SetActive(false);
        Collect();
        a.GameObject.SetActive(true);
        second.SortingOrder = -1;
        Collect();
        var c = Panel("C", b.Transform, Vector2.Zero, new Vector2(10, 10));
        Collect();
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Collect();
        EngineObject.DestroyImmediate(c.GameObject);
        Collect();
        Collect();

        Assert.Equal(["A,B,OnSecond", "A,B,OnSecond", "B,A,OnSecond", "A,OnSecond", "B,OnSecond", "OnSecond,B,A",
            "OnSecond,B,C,A", "OnSecond,B,A,C", "OnSecond,B,A", "OnSecond,B,A"], seen);
        Assert.Equal(versions[0], versions[1]);
        Assert.Equal(versions[^2], versions[^1]);
        // Ten collections with two unchanged repeats leave eight versions. The sixth and the ninth
        // list the same names, yet their versions differ: the number tells of changes in between
        // and does not identify a particular content.
        Assert.Equal(versions.Count - 2, versions.Distinct().Count());
    }

    [Fact]
    public void ACollectionWithAnElementWaitingToBeResolvedResolvesItAsItPasses()
    {
        var holder = Element("Holder", Canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var panel = Panel("Panel", holder, Vector2.Zero, new Vector2(10, 10)).RectTransform;
        panel.SetAnchors(Vector2.Zero, Vector2.Zero);
        var drawn = new List<Graphic>();
        UIGraphics.CollectInDrawOrder(drawn);
        UIGraphics.CollectInDrawOrder(drawn);

        // Moved through the plain transform, then collected: the move becomes its place from its anchor, which
        // the holder's growth then carries along.
        panel.Transform.LocalPosition = new Vector3(10, 0, 0);
        UIGraphics.CollectInDrawOrder(drawn);
        holder.SizeDelta = new Vector2(200, 200);

        // With the holder 100 wide, its lower left corner is at (-50, -50), so the move to (10, 0)
        // means (60, 50) from the anchor. Growing to 200 shifts the corner to (-100, -100) and the
        // panel to (-40, -50). This works only if the collection resolved the move before the
        // holder grew.
        Assert.Equal(new Vector3(-40, -50, 0), panel.Transform.LocalPosition);
    }
}
