using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestle;

namespace Bank.Benchmarks.Kestle;

/// <summary>
/// A frame of a busy interface: a finger steering the joystick, a 100-row list with a layout group and a culling
/// notifier per row, and the camera rig following a moving target. Measures that the input, pointer routing,
/// layout pass and rig allocate nothing in steady state.
/// </summary>
[MemoryDiagnoser]
public class InterfaceFrameBenchmarks
{
    private Engine engine = null!;
    private InputFeed feed = null!;
    private Transform target = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new SimulatedClock());
        feed = Input.Feed;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();

        var list = Element("List", canvas.Transform, new Vector2(0, 300), new Vector2(600, 800));
        list.GameObject.AddComponent<Image>();
        var content = Element("Content", list, Vector2.Zero, new Vector2(600, 0));
        content.GameObject.AddComponent<VerticalLayoutGroup>().FitContent = true;
        list.GameObject.AddComponent<ScrollRect>().Content = content;
        for (var i = 0; i < 100; i++)
        {
            var row = Element("Row " + i, content, Vector2.Zero, new Vector2(600, 90));
            row.GameObject.AddComponent<Image>();
            row.GameObject.AddComponent<Button>().OnClick.AddListener(static () => { });
            row.GameObject.AddComponent<VisibilityNotifier>().Viewport = list;
        }

        var area = Element("Joystick", canvas.Transform, new Vector2(0, -600), new Vector2(1080, 700));
        area.GameObject.AddComponent<Image>();
        var joystick = area.GameObject.AddComponent<FloatingJoystick>();
        joystick.Background = Element("Ring", area, Vector2.Zero, new Vector2(200, 200));
        joystick.Handle = Element("Handle", joystick.Background, Vector2.Zero, new Vector2(80, 80));

        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().Orthographic = true;
        cameraObject.AddComponent<CameraBrain>();
        target = new GameObject("Player").Transform;
        var follow = new GameObject("Follow").AddComponent<VirtualCamera>();
        follow.Follow = target;
        follow.FollowDamping = 0.3f;
        new GameObject("Focus").AddComponent<VirtualCamera>().Priority = 0;

        feed.TouchBegan(0, new Vector2(540, 300));
        // Warm up: starts, the first layout, list growth and the pointer's event data happen before measuring.
        for (var i = 0; i < 20; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        frame++;
        var angle = frame * 0.05f;
        feed.TouchMoved(0, new Vector2(540 + 80 * MathF.Cos(angle), 300 + 80 * MathF.Sin(angle)));
        feed.KeyDown((frame & 1) == 0 ? Key.W : Key.D);
        feed.KeyUp((frame & 1) == 0 ? Key.D : Key.W);
        target.Position = new Vector3(MathF.Sin(angle) * 5, 0, frame * 0.01f);
        engine.Step();
    }

    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
