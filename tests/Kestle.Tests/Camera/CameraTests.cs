/*
 * Checks how the camera maps between world, viewport and screen, how the main camera is chosen and
 * which lens values are refused. The constructor fixes the screen at 1000 x 500 and Make builds a
 * posed camera, so the expected pixels hold only for that size. A screen point has its pixels in X
 * and Y, counted from the bottom left, and its depth along the view in Z, which the way back to
 * the world needs.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Camera;

public class CameraTests : EngineTest
{
    public CameraTests() => Screen.SetSize(1000, 500);

    /// <summary>
    /// The tag defaults to the main camera's, so a test that adds further cameras passes another
    /// one to keep them out of Camera.Main.
    /// </summary>
    private static Kestle.Camera Make(Vector3 position, Vector3 euler, bool orthographic, string tag = Kestle.Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var camera = go.AddComponent<Kestle.Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    /// <summary>
    /// Ten units over 500 pixels make 50 pixels a unit: (10, 0, 5) lands at 500 + 10 * 50 = 1000
    /// and 250 + 5 * 50 = 500. Raising a point to y = 4 changes only its depth, 10 - 4 = 6.
    /// </summary>
    public static TheoryData<Vector3, Vector3> TopDownPoints => new()
    {
        { new Vector3(0, 0, 0), new Vector3(500, 250, 10) },
        { new Vector3(10, 0, 5), new Vector3(1000, 500, 10) },
        { new Vector3(-5, 0, -2.5f), new Vector3(250, 125, 10) },
        { new Vector3(0, 4, 0), new Vector3(500, 250, 6) },
    };

    /// <summary>An orthographic camera 10 above the floor looking straight down: size 5 shows 20 x 10 units.</summary>
    [Theory]
    [MemberData(nameof(TopDownPoints))]
    public void AnOrthographicCameraMapsKnownWorldPointsToTheScreen(Vector3 world, Vector3 screen)
    {
        var camera = Make(new Vector3(0, 10, 0), new Vector3(90, 0, 0), orthographic: true);
        camera.OrthographicSize = 5;

        VectorAssert.Near(screen, camera.WorldToScreenPoint(world));
        VectorAssert.Near(world, camera.ScreenToWorldPoint(screen));
    }

    /// <summary>
    /// At depth 20 the view reaches 40 units sideways and 20 up, so (-10, -5, 20) lands at 500 -
    /// 500 * 10 / 40 = 375 and 250 - 250 * 5 / 20 = 187.5.
    /// </summary>
    public static TheoryData<Vector3, Vector3> PerspectivePoints => new()
    {
        { new Vector3(0, 0, 10), new Vector3(500, 250, 10) },
        { new Vector3(0, 10, 10), new Vector3(500, 500, 10) },
        { new Vector3(20, 0, 10), new Vector3(1000, 250, 10) },
        { new Vector3(-10, -5, 20), new Vector3(375, 187.5f, 20) },
    };

    /// <summary>A 90 degree perspective camera at the origin: the view is as high as it is deep, twice as wide.</summary>
    [Theory]
    [MemberData(nameof(PerspectivePoints))]
    public void APerspectiveCameraMapsKnownWorldPointsToTheScreen(Vector3 world, Vector3 screen)
    {
        var camera = Make(Vector3.Zero, Vector3.Zero, orthographic: false);
        camera.FieldOfView = 90;

        VectorAssert.Near(screen, camera.WorldToScreenPoint(world));
        VectorAssert.Near(world, camera.ScreenToWorldPoint(screen));
    }

    /// <summary>The mapping is kept between moves: each change of the pose (its own, a parent's) or of the lens maps as a camera made afresh there.</summary>
    [Fact]
    public void AMovedTurnedOrReLensedCameraMapsAsACameraMadeThere()
    {
        var rig = new GameObject("Rig");
        var camera = Make(new Vector3(1, 8, -6), new Vector3(40, 10, 0), orthographic: false);
        camera.Transform.SetParent(rig.Transform, worldPositionStays: true);
        var points = new[] { new Vector3(0, 0, 0), new Vector3(3, 1, 4), new Vector3(-2, 0.5f, 7) };
        // The changes pile up on one camera; the empty first one compares the two cameras before
        // anything moves.
        var changes = new Action[]
        {
            () => { },
            () => camera.Transform.Position += new Vector3(0.5f, 0, 0.25f),
            () => camera.Transform.EulerAngles = new Vector3(35, -20, 0),
            () => rig.Transform.Position = new Vector3(2, 0, 1),
            () => rig.Transform.EulerAngles = new Vector3(0, 30, 0),
            () => camera.FieldOfView = 45,
            () => camera.Orthographic = true,
            () => camera.Orthographic = false,
        };
        foreach (var change in changes)
        {
            // Mapping before the change lets the camera keep a mapping; without this pass a stale
            // one could go unnoticed.
            foreach (var point in points)
                camera.WorldToScreenPoint(point);
            change();
            // The world pose includes the rig's part. OrthographicSize is not copied, so a change
            // that sets it would need copying here too.
            var fresh = Make(camera.Transform.Position, camera.Transform.EulerAngles, camera.Orthographic, tag: "Untagged");
            fresh.FieldOfView = camera.FieldOfView;
            foreach (var point in points)
                VectorAssert.Near(fresh.WorldToScreenPoint(point), camera.WorldToScreenPoint(point), 1e-2f);
        }
    }

    [Fact]
    public void APointBehindAPerspectiveCameraHasANegativeDepth()
    {
        var camera = Make(Vector3.Zero, Vector3.Zero, orthographic: false);

        Assert.Equal(-10, camera.WorldToScreenPoint(new Vector3(1, 1, -10)).Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARayThroughAScreenPointPassesThroughTheWorldPointShownThere(bool orthographic)
    {
        var camera = Make(new Vector3(3, 12, -9), new Vector3(50, 20, 0), orthographic);
        var floorPoint = new Vector3(4, 0, 2);

        var screen = camera.WorldToScreenPoint(floorPoint);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // For a direction of unit length this is the distance along the ray to the floor point.
        var along = Vector3.Dot(floorPoint - ray.Origin, ray.Direction);
        Assert.True(along > 0, "the point lies ahead of the ray's origin");
        VectorAssert.Near(floorPoint, ray.GetPoint(along));
        if (orthographic)
            VectorAssert.Near(camera.Transform.Forward, ray.Direction);
    }

    [Fact]
    public void AViewportRectPlacesTheCameraOnPartOfTheScreen()
    {
        var camera = Make(new Vector3(0, 10, 0), new Vector3(90, 0, 0), orthographic: true);
        camera.ViewportRect = new Rect(0.5f, 0, 0.5f, 1);

        // The right half of the screen is 500 x 500, so the aspect is 1 and the view's centre lies
        // at 500 + 250 = 750. Viewport coordinates are relative to the camera's own rectangle and
        // stay at 0.5.
        Assert.Equal(new Rect(500, 0, 500, 500), camera.PixelRect);
        Assert.Equal(1f, camera.Aspect);
        VectorAssert.Near(new Vector3(750, 250, 10), camera.WorldToScreenPoint(Vector3.Zero));
        VectorAssert.Near(new Vector3(0.5f, 0.5f, 10), camera.WorldToViewportPoint(Vector3.Zero));
    }

    [Fact]
    public void TheMainCameraIsTheFirstEnabledCameraTaggedMainCamera()
    {
        // Made first and enabled, so Main has to pass it over because of its tag.
        var other = Make(Vector3.Zero, Vector3.Zero, false, tag: "Untagged");
        var main = Make(Vector3.Zero, Vector3.Zero, false);

        Assert.Same(main, Kestle.Camera.Main);
        main.Enabled = false;
        Assert.Null(Kestle.Camera.Main);
        Assert.Equal([other], Kestle.Camera.AllCameras);
    }

    [Fact]
    public void LensValuesOutsideTheirRangeAreRefused()
    {
        var camera = Make(Vector3.Zero, Vector3.Zero, false);

        // Both values lie exactly on an excluded bound.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 180);
    }
}
