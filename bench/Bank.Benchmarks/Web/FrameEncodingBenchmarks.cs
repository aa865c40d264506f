/*
 * Measures how long the encoder takes to turn a fixed, crowded scene into one browser frame. Setup
 * loads the looks, builds the scene from the small helpers at the end of the class, steps the
 * engine once and checks the size of a first encoding. The benchmark then only moves the player
 * and encodes again, without stepping the engine, so no simulation time is included. The encoder
 * is kept between frames, so whatever it retains from one call is there for the next.
 */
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
        // The content root must be registered before the looks are loaded from it on the next
        // line.
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "content"));
        encoder = new FrameEncoder(new LookTable(Resources.Load<RenderLooks>(RenderLooks.ContentPath)!));
        BuildBank();
        engine.Step();
        var size = encoder.Encode(engine).Length;
        Console.WriteLine($"// Frame: {size} bytes, {encoder.WorldCount} world records, {encoder.InterfaceCount} interface records");
        // A size over target stops the benchmark here rather than giving timings for too large a
        // frame; exactly 16,384 bytes still passes. Only this first frame is checked.
        if (size > 16 * 1024)
            throw new InvalidOperationException($"A frame of {size} bytes is over the 16 KB target.");
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int EncodeFrame()
    {
        frame++;
        // The player goes round an ellipse, 3 units to each side and 1 unit forward and back about
        // z = -2, in about 126 frames. Its model and carried items are children, so their world
        // positions change in every encoding too.
        player.Position = new Vector3(MathF.Sin(frame * 0.05f) * 3, 0, -2 + MathF.Cos(frame * 0.05f));
        // Returning the length hands BenchmarkDotNet a result to consume, so the encoding can't be
        // dropped as unused work.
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
        // Five by seven tiles, 35 in all; the spacing equals the tile size of 2.4.
        for (var x = -2; x <= 2; x++)
        {
            for (var z = -3; z <= 3; z++)
                Solid("bank_floor", new Vector3(x * 2.4f, 0, z * 2.4f), bank, new Vector3(2.4f, 1, 2.4f));
        }
        for (var i = 0; i < 12; i++)
        {
            Solid("wall", new Vector3(-6 + i, 0, 8.4f), bank, WallSize);
            Solid("wall", new Vector3(-6.2f, 0, -6 + i * 1.2f), bank, WallSize).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            Solid("wall", new Vector3(6.2f, 0, -6 + i * 1.2f), bank, WallSize).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        }
        for (var i = 0; i < 4; i++)
            Solid("counter", new Vector3(-4.5f + i * 3, 0, 3), bank, new Vector3(2, 1, 0.8f));
        var hud = new GameObject("HUD");
        hud.AddComponent<CanvasScaler>();
        var canvas = hud.AddComponent<Canvas>();
        for (var i = 0; i < 8; i++)
        {
            var safe = Solid("safe", new Vector3(-5 + i * 1.4f, 0, 7), bank, new Vector3(1.2f, 1.6f, 1));
            // Four fill rows per safe, at heights 0.1, 0.4, 0.7 and 1.0.
            for (var row = 0; row < 4; row++)
                Solid("safe_fill", new Vector3(-5 + i * 1.4f, 0.1f + row * 0.3f, 6.45f), bank, new Vector3(1, 0.25f, 0.1f));
            WorldLabel(safe.Transform.Position + new Vector3(0, 1.4f, 0), $"{i * 5}/40");
        }

        var items = 0;
        for (var c = 0; c < Clients; c++)
        {
            // Clients stand in four rows of ten. The division c / 10 is done in whole numbers
            // before the scaling: client 23 is in column 3 of row 2, at x = -1.7 and z = -3.4.
            var client = Solid("client_blue", new Vector3(-5 + c % 10 * 1.1f, 0, -1 - c / 10 * 1.2f), bank, PersonSize);
            // 300 / (40 + 10) gives each client 6 items, 240 together. The counter runs on into
            // the player's loop below, which hands out the remaining 60, so the total stays at 300
            // if the number of clients changes.
            for (var k = 0; k < CarriedItems / (Clients + 10) && items < CarriedItems; k++, items++)
                Item(k % 2 == 0 ? "item_cash" : "item_gold", client.Transform, k);
        }
        // The player is an unscaled parent with the model below it, unlike a client, whose items
        // hang directly on the scaled model. A slot at local height 1.1 is therefore 1.1 above the
        // player's origin but 1.87 above a client's (1.1 x 1.7).
        player = new GameObject("Player") { Tag = "Player" }.Transform;
        player.SetParent(bank, worldPositionStays: false);
        Solid("player", Vector3.Zero, player, PersonSize);
        for (var k = 0; items < CarriedItems; k++, items++)
            Item("item_cash", player, k);

        var panel = Element("Money", canvas.Transform, new Vector2(0, 880), new Vector2(420, 110));
        panel.GameObject.AddComponent<Image>().Sprite = "panel";
        Element("Icon", panel, new Vector2(-150, 0), new Vector2(80, 80)).GameObject.AddComponent<Image>().Sprite = "icon_money";
        Element("Amount", panel, new Vector2(40, 0), new Vector2(280, 90)).GameObject.AddComponent<Text>().Value = "12,345$";
        var joystick = Element("Joystick", canvas.Transform, new Vector2(0, -480), new Vector2(1080, 960));
        // Nearly transparent, yet still an Image among the interface elements to be encoded.
        joystick.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.01f);
        var ring = Element("Ring", joystick, Vector2.Zero, new Vector2(260, 260));
        ring.GameObject.AddComponent<Image>().Sprite = "joystick_ring";
        Element("Knob", ring, Vector2.Zero, new Vector2(110, 110)).GameObject.AddComponent<Image>().Sprite = "joystick_handle";
    }

    private static readonly Vector3 WallSize = new(1, 2.4f, 0.3f);
    private static readonly Vector3 PersonSize = new(0.65f, 1.7f, 0.65f);

    /// <summary>An item as its template makes it: an object on the stack with a scaled model below it.</summary>
    private static void Item(string material, Transform carrier, int slot)
    {
        var item = new GameObject("Item").Transform;
        item.SetParent(carrier, worldPositionStays: false);
        // Slots stack upwards 0.13 apart, a little more than the model's height of 0.12: slot 0 is
        // at 1.1, slot 10 at 2.4.
        item.LocalPosition = new Vector3(0, 1.1f + slot * 0.13f, 0.45f);
        Solid(material, Vector3.Zero, item, new Vector3(0.5f, 0.12f, 0.3f));
    }

    /// <summary>
    /// The material name also names the object. Position and scale are local to the parent, and a
    /// null scale leaves the new object's own scale untouched. The renderer is returned so that
    /// callers can reach its Transform to rotate it or attach children.
    /// </summary>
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
        // The same 52 degree tilt as the camera's, so labels lie parallel to the view plane;
        // change both together.
        label.RectTransform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 52f * MathF.PI / 180f);
        Element("Bubble", label.Transform, Vector2.Zero, new Vector2(1.2f, 0.4f)).GameObject.AddComponent<Image>().Sprite = "bubble";
        var words = Element("Text", label.Transform, Vector2.Zero, new Vector2(1.2f, 0.4f)).GameObject.AddComponent<Text>();
        words.Value = text;
        // Sizes on this canvas are in world units, so the font size is a fraction of the 0.4 high
        // label, not a number of pixels.
        words.FontSize = 0.25f;
    }

    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        // Parented first without keeping the world position, so the position and size set next are
        // read relative to this parent.
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}
