using System.Numerics;
using Bank.Web.Looks;
using Kestle;

namespace Bank.Tests.Web.Support;

/// <summary>Builds small scenes for the browser host's tests: a camera looking down, solids, canvases and widgets.</summary>
public static class TestScene
{
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "Web", "Content");

    /// <summary>The test looks (Web/Content/Browser/TestLooks.json), loaded through the engine's resources.</summary>
    public static RenderLooks TestLooks()
    {
        Resources.AddRoot(ContentFolder);
        return Resources.Load<RenderLooks>("Browser/TestLooks") ?? throw new InvalidOperationException("No test looks.");
    }

    /// <summary>An orthographic main camera above the origin looking straight down, 10 units high on the screen.</summary>
    public static Camera TopDownCamera(float height = 20f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, height, 0);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        return camera;
    }

    public static T Solid<T>(string name, string material, Vector3 position, Transform? parent = null) where T : Renderer, new()
    {
        var go = new GameObject(name);
        if (parent != null)
            go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = position;
        var renderer = go.AddComponent<T>();
        renderer.MaterialName = material;
        return renderer;
    }

    /// <summary>A screen-space canvas; <paramref name="scaled"/> gives it a scaler for the 1080 x 1920 reference screen.</summary>
    public static Canvas ScreenCanvas(string name = "Canvas", bool scaled = false)
    {
        var go = new GameObject(name);
        if (scaled)
            go.AddComponent<CanvasScaler>();
        return go.AddComponent<Canvas>();
    }

    public static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}
