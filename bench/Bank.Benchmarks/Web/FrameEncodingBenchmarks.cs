using System.Numerics;
using Bank.Web.Looks;
using Bank.Web.Protocol;
using BenchmarkDotNet.Attributes;
using Kestle;

namespace Bank.Benchmarks.Web;

/// <summary>
/// Encoding one frame of a busy first bank for the browser: the floor, walls, counters and eight safes with their
/// labels, 40 clients and the player carrying 300 items between them, the money panel and the joystick, seen by a
/// tilted perspective camera, with the program's own looks. Targets: at most 0.2 ms and 16 KB a frame, 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class FrameEncodingBenchmarks
{
    private const int Clients = 40;
    private const int CarriedItems = 300;

    private Engine engine = null!;
    private FrameEncoder encoder = null!;
    private Transform player = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new SimulatedClock());
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "content"));
        encoder = new FrameEncoder(new LookTable(Resources.Load<RenderLooks>(RenderLooks.ContentPath)!));
        BuildBank();
        engine.Step();
        var size = encoder.Encode(engine).Length;
        Console.WriteLine($"// Frame: {size} bytes, {encoder.WorldCount} world records, {encoder.InterfaceCount} interface records");
        if (size > 16 * 1024)
            throw new InvalidOperationException($"A frame of {size} bytes is over the 16 KB target.");
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int EncodeFrame()
    {
        frame++;
        player.Position = new Vector3(MathF.Sin(frame * 0.05f) * 3, 0, -2 + MathF.Cos(frame * 0.05f));
        return encoder.Encode(engine).Length;
    }

    private void BuildBank()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 16, -12);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 52f * MathF.PI / 180f);
        camera.AddComponent<Camera>().FieldOfView = 50;
        Screen.SetSize(1080, 1920);

        var bank = new GameObject("Bank").Transform;
        for (var x = -2; x <= 2; x++)
        {
            for (var z = -3; z <= 3; z++)
                Solid("Floor", new Vector3(x * 2.4f, 0, z * 2.4f), bank, new Vector3(2.4f, 1, 2.4f));
        }
        for (var i = 0; i < 12; i++)
        {
            Solid("Wall", new Vector3(-6 + i, 1.2f, 8.4f), bank);
            Solid("Wall", new Vector3(-6.2f, 1.2f, -6 + i * 1.2f), bank).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            Solid("Wall", new Vector3(6.2f, 1.2f, -6 + i * 1.2f), bank).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        }
        for (var i = 0; i < 4; i++)
            Solid("Counter", new Vector3(-4.5f + i * 3, 0.5f, 3), bank);
        var hud = new GameObject("HUD");
        hud.AddComponent<CanvasScaler>();
        var canvas = hud.AddComponent<Canvas>();
        for (var i = 0; i < 8; i++)
        {
            var safe = Solid("Safe", new Vector3(-5 + i * 1.4f, 0.8f, 7), bank);
            Solid("SafeDoor", new Vector3(0, 0, -0.52f), safe.Transform).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            WorldLabel(safe.Transform.Position + new Vector3(0, 1.4f, 0), $"{i * 5}/40");
        }

        var items = 0;
        for (var c = 0; c < Clients; c++)
        {
            var client = Solid("Client", new Vector3(-5 + c % 10 * 1.1f, 0, -1 - c / 10 * 1.2f), bank);
            for (var k = 0; k < CarriedItems / (Clients + 10) && items < CarriedItems; k++, items++)
                Solid(k % 2 == 0 ? "Cash" : "Gold", new Vector3(0, 1.3f + k * 0.15f, 0.45f), client.Transform);
        }
        player = Solid("Player", new Vector3(0, 0, -2), bank).Transform;
        player.GameObject.Tag = "Player";
        for (var k = 0; items < CarriedItems; k++, items++)
            Solid("Cash", new Vector3(0, 1.3f + k * 0.13f, 0.45f), player);

        var panel = Element("Money", canvas.Transform, new Vector2(0, 880), new Vector2(420, 110));
        panel.GameObject.AddComponent<Image>().Sprite = "panel";
        Element("Icon", panel, new Vector2(-150, 0), new Vector2(80, 80)).GameObject.AddComponent<Image>().Sprite = "icon_money";
        Element("Amount", panel, new Vector2(40, 0), new Vector2(280, 90)).GameObject.AddComponent<Text>().Value = "12,345$";
        var joystick = Element("Joystick", canvas.Transform, new Vector2(0, -480), new Vector2(1080, 960));
        joystick.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.01f);
        var ring = Element("Ring", joystick, Vector2.Zero, new Vector2(260, 260));
        ring.GameObject.AddComponent<Image>().Sprite = "joystick_background";
        Element("Knob", ring, Vector2.Zero, new Vector2(110, 110)).GameObject.AddComponent<Image>().Sprite = "joystick_handle";
    }

    private static MeshRenderer Solid(string material, Vector3 position, Transform parent, Vector3? scale = null)
    {
        var go = new GameObject(material);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        if (scale is { } s)
            go.Transform.LocalScale = s;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.MaterialName = material;
        return renderer;
    }

    private static void WorldLabel(Vector3 position, string text)
    {
        var label = new GameObject("Label").AddComponent<Canvas>();
        label.RenderMode = CanvasRenderMode.WorldSpace;
        label.RectTransform.SizeDelta = new Vector2(1.2f, 0.4f);
        label.RectTransform.Position = position;
        label.RectTransform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 52f * MathF.PI / 180f);
        Element("Bubble", label.Transform, Vector2.Zero, new Vector2(1.2f, 0.4f)).GameObject.AddComponent<Image>().Sprite = "bubble";
        var words = Element("Text", label.Transform, Vector2.Zero, new Vector2(1.2f, 0.4f)).GameObject.AddComponent<Text>();
        words.Value = text;
        words.FontSize = 0.25f;
    }

    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}
