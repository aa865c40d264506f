/*
 * Checks that a projection built from a camera puts world points at the pixels and depth given by
 * the camera's own WorldToScreenPoint, and that its scale follows the lens. Both tests set the
 * static Screen size first, because the expected pixels depend on it. xUnit makes a new instance,
 * and so a new engine, for each case.
 */
using System.Numerics;
using Bank.Web.Protocol;
using Kestle;

namespace Bank.Tests.Web.Protocol;

/// <summary>The page projects through the frame's rows; they must agree with the engine's own camera mapping.</summary>
public sealed class CameraProjectionTests : IDisposable
{
    private readonly Engine engine = new(new SimulatedClock());

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The rows pair both lenses with a full and a partial viewport. On 1080 by 1920 the partial
    /// one spans x 270 to 810 and y 192 to 1728, so ignoring the viewport would fail.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 1f, 1f)]
    [InlineData(false, 0f, 0f, 1f, 1f)]
    [InlineData(true, 0.25f, 0.1f, 0.5f, 0.8f)]
    [InlineData(false, 0.25f, 0.1f, 0.5f, 0.8f)]
    public void TheRowsMapWorldPointsWhereTheCameraDoes(bool orthographic, float x, float y, float width, float height)
    {
        Screen.SetSize(1080, 1920);
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(3, 14, -9);
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.9f, 0.05f);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 7;
        camera.FieldOfView = 50;
        camera.ViewportRect = new Rect(x, y, width, height);
        var projection = CameraProjection.Of(camera);

        foreach (var point in new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 6), new Vector3(-5, 2, 3), new Vector3(8, 1, -2) })
        {
            var expected = camera.WorldToScreenPoint(point);
            var actual = projection.Project(point);
            Assert.Equal(expected.X, actual.X, 1e-2f);
            Assert.Equal(expected.Y, actual.Y, 1e-2f);
            Assert.Equal(expected.Z, actual.Z, 1e-3f);
        }
    }

    [Fact]
    public void PixelsPerUnitShrinkWithDepthOnlyForAPerspectiveCamera()
    {
        Screen.SetSize(1000, 1000);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90; // half the screen's height is the depth
        // Taken before the same camera turns orthographic; its check below still expects the
        // perspective scale.
        var perspective = CameraProjection.Of(camera);
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        var orthographic = CameraProjection.Of(camera);

        // At depth 2 a 90 degree lens sees 4 units of height, and 1000 / 4 = 250. A half-height of
        // 5 shows 10 units at any depth, so 100.
        Assert.Equal(250f, perspective.PixelsPerUnitAt(2f), 1e-2f);
        Assert.Equal(100f, orthographic.PixelsPerUnitAt(2f), 1e-3f);
        Assert.Equal(100f, orthographic.PixelsPerUnitAt(50f), 1e-3f);
    }
}
