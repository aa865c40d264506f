/*
 * Builds small scenes, encodes them to frames and checks what the decoded frames hold: which
 * renderers, colliders and interface graphics are recorded, in what order and with which values.
 * The tests go through Encode, which steps the engine once, encodes its state and reads the bytes
 * back. The constructor prepares the looks, the encoder and a 1080 by 1920 screen before a test
 * adds its objects. The screen, log and resources are static state, so Dispose resets the log and
 * resources after each test, and a test that needs another screen size sets it itself.
 */
using System.Numerics;
using Bank.Tests.Web.Support;
using Bank.Web.Looks;
using Bank.Web.Protocol;
using Kestle;
using static Bank.Tests.Web.Support.TestScene;

namespace Bank.Tests.Web.Protocol;

/// <summary>Frames of small scenes, read back with the protocol's own reader.</summary>
public sealed class FrameEncoderTests : IDisposable
{
    private readonly Engine engine = new(new SimulatedClock());
    private readonly LookTable looks;
    private readonly FrameEncoder encoder;

    public FrameEncoderTests()
    {
        Debug.DefaultSink = null;
        looks = new LookTable(TestLooks());
        encoder = new FrameEncoder(looks);
        Screen.SetSize(1080, 1920);
    }

    public void Dispose()
    {
        engine.Dispose();
        Resources.Reset();
        Debug.Reset();
    }

    /// <summary>
    /// Every call advances the engine by one step, so two calls in a test give consecutive frame
    /// numbers. Scene changes must be made before the call to be seen in its frame.
    /// </summary>
    private DecodedFrame Encode()
    {
        engine.Step();
        return FrameReader.Read(encoder.Encode(engine));
    }

    /// <summary>
    /// Records name a look by its index in the table's shapes, so expected values are looked up by
    /// name instead of being fixed numbers. A name that is missing gives -1.
    /// </summary>
    private int Look(string name) => looks.Shapes.ToList().FindIndex(l => l.Name == name);

    [Fact]
    public void WithoutAMainCameraAFrameHasTheScreenAndInterfaceButNoWorld()
    {
        Solid<MeshRenderer>("Crate", "Crate", Vector3.Zero);
        var canvas = ScreenCanvas();
        Element("Panel", canvas.Transform, Vector2.Zero, new Vector2(100, 50)).GameObject.AddComponent<Image>();

        var frame = Encode();

        Assert.Null(frame.Rows);
        Assert.Equal((1080, 1920), (frame.Width, frame.Height));
        Assert.Equal(new byte[] { 0x10, 0x20, 0x30, 0xFF }, frame.Background);
        Assert.Empty(frame.World);
        Assert.Single(frame.Interface);
        Assert.Equal((uint)engine.Time.FrameCount, frame.Number);
    }

    /// <summary>
    /// Seven renderers are made and three are drawn. Crate has a look of its own; the empty
    /// material and the unknown Marble both fall back to the look of MeshRenderer. The skinned one
    /// has no look to fall back to, and the hidden, disabled and inactive ones are left out.
    /// </summary>
    [Fact]
    public void RenderersAreDrawnWithTheLookOfTheirMaterialElseOfTheirKind()
    {
        TopDownCamera();
        Solid<MeshRenderer>("Crate", "Crate", new Vector3(1, 0, 2));
        Solid<MeshRenderer>("Plain", "", new Vector3(-1, 0, 0));
        Solid<MeshRenderer>("Odd", "Marble", new Vector3(0, 0, -1));
        Solid<SkinnedMeshRenderer>("Lookless", "", Vector3.Zero);
        Solid<MeshRenderer>("Gone", "Hidden", Vector3.Zero);
        Solid<MeshRenderer>("Off", "Crate", Vector3.Zero).Enabled = false;
        Solid<MeshRenderer>("Inactive", "Crate", Vector3.Zero).GameObject.SetActive(false);
        // Capturing starts after the scene is built, so the warning expected below has to come
        // from encoding.
        using var log = Debug.Capture();

        var frame = Encode();
        // A second frame meets Marble again, yet a single warning is expected: an unknown material
        // is reported once, not once a frame.
        Encode();

        Assert.Equal([Look("Crate"), Look("MeshRenderer"), Look("MeshRenderer")], frame.World.Select(r => r.Look));
        Assert.Equal(new Vector3(1, 0, 2), frame.World[0].Position);
        Assert.Equal(["Browser looks: no look for the material 'Marble'; drawn as its renderer kind."], log.Messages(LogSeverity.Warning));
    }

    [Fact]
    public void ARecordCarriesItsPlaceTurnSizeAndTintOnlyWhereTheyDifferFromTheLook()
    {
        TopDownCamera();
        var person = Solid<MeshRenderer>("Person", "Person", new Vector3(1, 0, 1));
        person.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        var big = Solid<MeshRenderer>("Big", "Crate", new Vector3(-2, 0, 0));
        big.Transform.LocalScale = new Vector3(2, 1, 3);
        big.Color = new Color(1, 0, 0);
        var tipped = Solid<MeshRenderer>("Tipped", "Crate", new Vector3(2, 0, -2));
        tipped.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0f);

        var frame = Encode();

        var (walker, box, tilted) = (frame.World[0], frame.World[1], frame.World[2]);
        // The person's look stands on its pivot: its centre is half its height up.
        Assert.Equal(new Vector3(1, 0.9f, 1), walker.Position);
        // The plain dot product also requires the quaternion's sign to survive, since a negated
        // quaternion would give nearly -1.
        Assert.True(Quaternion.Dot(person.Transform.Rotation, walker.Rotation) > 0.9999f);
        Assert.Null(walker.Size);
        Assert.Null(walker.Tint);
        Assert.Equal(new Vector3(2, 1, 3), box.Size);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, box.Tint);
        // A quaternion and its negative are the same turn, so the sign is ignored here.
        Assert.True(MathF.Abs(Quaternion.Dot(tipped.Transform.Rotation, tilted.Rotation)) > 0.9999f);
    }

    [Fact]
    public void ZonesAndWallsTakeTheirColliderAndTaggedObjectsGetTheirLookBeneathThem()
    {
        TopDownCamera();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(2, 0, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 1, 2);
        box.Center = new Vector3(0.5f, 0, 0);
        var off = new GameObject("Off zone").AddComponent<BoxCollider>();
        off.Enabled = false;
        var player = Solid<MeshRenderer>("Player", "Person", new Vector3(-1, 0, 0));
        player.GameObject.Tag = "Player";
        // A wall is a collider drawn as the solid it is: the look takes the whole box.
        var wall = Solid<MeshRenderer>("Wall", "Wall", new Vector3(0, 1, -2));
        // The solid's box is the collider's, not the renderer's own: the centre moves x from 0 to
        // 0.5, and the size is kept whole at 4 by 2 by 0.4.
        var solid = wall.GameObject.AddComponent<BoxCollider>();
        solid.Size = new Vector3(4, 2, 0.4f);
        solid.Center = new Vector3(0.5f, 0, 0);

        var frame = Encode();

        // The wall's collider has an outline too, so this takes the first one, the zone's. Its
        // centre is 2 + 0.5 = 2.5 in x, and its height of 1 is flattened to 0.02.
        var outline = frame.World.First(r => r.Look == Look("BoxCollider"));
        Assert.Equal(new Vector3(2.5f, 0, 0), outline.Position);
        Assert.Equal(new Vector3(3, 0.02f, 2), outline.Size);
        var ring = Assert.Single(frame.World, r => r.Look == Look("Player"));
        Assert.Equal(new Vector3(-1, 0, 0), ring.Position);
        var drawn = Assert.Single(frame.World, r => r.Look == Look("Wall"));
        Assert.Equal((new Vector3(0.5f, 1, -2), new Vector3(4, 2, 0.4f)), (drawn.Position, drawn.Size));
        // The five are the zone's outline, the person, the ring under the player, the wall's solid
        // and the wall's outline; the disabled collider adds none.
        Assert.Equal(5, frame.World.Count); // the wall's collider is outlined too, as every box collider here
    }

    [Fact]
    public void ThingsOutOfTheCamerasViewAreLeftOut()
    {
        TopDownCamera(height: 20);
        Solid<MeshRenderer>("Seen", "Crate", new Vector3(1, 0, 1));
        Solid<MeshRenderer>("Beside", "Crate", new Vector3(40, 0, 0));
        // Higher than the camera, which looks down from 20, so it is behind the lens although it
        // is centred in x and z.
        Solid<MeshRenderer>("Above", "Crate", new Vector3(0, 30, 0));
        // A crate is one unit wide, so this one spans 2.6 to 3.6 and overlaps the view. Testing
        // centres alone would make it vanish while still partly visible.
        Solid<MeshRenderer>("Edge", "Crate", new Vector3(3.1f, 0, 0)); // the view is 2.8 units wide each side; a crate reaches in

        var frame = Encode();

        Assert.Equal([new Vector3(1, 0, 1), new Vector3(3.1f, 0, 0)], frame.World.Select(r => r.Position));
    }

    [Fact]
    public void TheCamerasRowsReachThePageWithItsLensKind()
    {
        var camera = TopDownCamera();
        var frame = Encode();

        Assert.True(frame.Orthographic);
        // At 192 pixels a unit, the 1920 pixel height shows 10 units.
        Assert.Equal(192f, frame.PixelsPerUnit, 1e-3f);
        // The expected point comes from the live camera, the other from the decoded rows alone, so
        // an error in writing or reading the rows shows up as a shift.
        var expected = camera.WorldToScreenPoint(new Vector3(2, 0, 3));
        var projected = frame.Project(new Vector3(2, 0, 3));
        Assert.Equal(expected.X, projected.X, 1e-2f);
        Assert.Equal(expected.Y, projected.Y, 1e-2f);
    }

    /// <summary>
    /// Five graphics are made and four recorded, because the fully transparent one is dropped. A
    /// child follows its parent and comes before the parent's next sibling, so the label is second.
    /// </summary>
    [Fact]
    public void InterfaceGraphicsComeInDrawOrderWithTheirCornersOnTheScreen()
    {
        var canvas = ScreenCanvas(scaled: true); // at the reference size: scale 1
        var panel = Element("Money", canvas.Transform, new Vector2(0, 800), new Vector2(400, 120));
        var image = panel.GameObject.AddComponent<Image>();
        image.Sprite = "icon_money";
        image.Color = new Color(1, 1, 1, 0.5f);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;
        image.FillAmount = 0.25f;
        var label = Element("Amount", panel, Vector2.Zero, new Vector2(300, 100)).GameObject.AddComponent<Text>();
        label.Value = "<b>1,250</b>$ ✓";
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleRight;
        Element("Unknown", canvas.Transform, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>().Sprite = "nowhere";
        Element("Clear", canvas.Transform, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>().Color = Color.Clear;
        var button = Element("Buy", canvas.Transform, new Vector2(0, -700), new Vector2(300, 100));
        button.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<Button>().Interactable = false;

        var frame = Encode();

        Assert.Equal(4, frame.Interface.Count);
        var (money, amount, unknown, buy) = (frame.Interface[0], frame.Interface[1], frame.Interface[2], frame.Interface[3]);
        // Origin is the lower left corner, with y going up. The panel's centre is 540 + 0 by 960 +
        // 800 = 1760; half its size of 400 by 120 taken off gives 340 by 1700.
        Assert.Equal(new Vector2(340, 1700), money.Origin);
        Assert.Equal(new Vector2(400, 0), money.Across);
        Assert.Equal(new Vector2(0, 120), money.Up);
        // An alpha of 0.5 is 127.5 of 255 and is rounded up to 128.
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, money.Color);
        Assert.Equal((2, 3, (int)FillMethod.Radial360, 2, 1), (money.Sprite, money.ImageType, money.FillMethod, money.FillOrigin, money.ImageFlags));
        Assert.Equal(0.25f, money.FillAmount, 1e-4f);
        Assert.True(amount.IsText);
        Assert.Equal("<b>1,250</b>$ ✓", amount.Text);
        Assert.True(amount.Rich);
        Assert.False(amount.LinesFinal);
        Assert.Equal(40f, amount.FontSize);
        Assert.Equal((int)TextAnchor.MiddleRight, amount.Alignment);
        // A sprite name that is not known still gives a record, with 0xFFFF in place of an index.
        Assert.Equal(0xFFFF, unknown.Sprite);
        Assert.Equal(3, buy.Flags & 3); // a widget, not interactable
    }

    [Fact]
    public void FontSizesFollowTheCanvasScaleAndLongTextsAreCutAtAWholeCharacter()
    {
        // Replaces the constructor's size before the canvas is made; the font size of 36 then
        // arrives as 18.
        Screen.SetSize(540, 960);
        var canvas = ScreenCanvas(scaled: true); // half the reference size: scale 0.5
        var label = Element("Story", canvas.Transform, Vector2.Zero, new Vector2(500, 100)).GameObject.AddComponent<Text>();
        label.FontSize = 36;
        // In UTF-8 the é takes two bytes, and only one is left under the limit. Cutting at the
        // byte limit would split it, so the text must end before it.
        label.Value = new string('a', InterfaceEncoder.MaxTextBytes - 1) + "é and more";
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RichText = false;

        var text = Encode().Interface.Single();

        Assert.Equal(18f, text.FontSize, 1e-3f);
        Assert.True(text.LinesFinal);
        Assert.False(text.Rich);
        Assert.Equal(new string('a', InterfaceEncoder.MaxTextBytes - 1), text.Text);
    }

    [Fact]
    public void WorldSpaceLabelsAreProjectedThroughTheCameraMarkedWhenOnTheGroundAndDroppedWhenBehindIt()
    {
        var camera = TopDownCamera();
        var bubble = new GameObject("Bubble").AddComponent<Canvas>();
        bubble.RenderMode = CanvasRenderMode.WorldSpace;
        bubble.RectTransform.SizeDelta = new Vector2(2, 1);
        bubble.RectTransform.Position = new Vector3(1, 1, 2);
        // A quarter turn about X lays the canvas flat, facing up, while the sign below is tilted
        // by only 0.3 radians and counts as upright.
        bubble.RectTransform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var image = Element("Back", bubble.Transform, Vector2.Zero, new Vector2(2, 1)).GameObject.AddComponent<Image>();
        var sign = new GameObject("Sign").AddComponent<Canvas>();
        sign.RenderMode = CanvasRenderMode.WorldSpace;
        sign.RectTransform.Position = new Vector3(-1, 1, 0);
        sign.RectTransform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        Element("Face", sign.Transform, Vector2.Zero, new Vector2(1, 1)).GameObject.AddComponent<Image>();
        var behind = new GameObject("Behind").AddComponent<Canvas>();
        behind.RenderMode = CanvasRenderMode.WorldSpace;
        // Above the camera, so its depth is negative. Projecting it anyway would put a mirrored
        // label on the screen.
        behind.RectTransform.Position = new Vector3(0, 40, 0);
        Element("Lost", behind.Transform, Vector2.Zero, new Vector2(1, 1)).GameObject.AddComponent<Image>();

        var frame = Encode();

        Assert.Equal(2, frame.Interface.Count);
        var (record, upright) = (frame.Interface[0], frame.Interface[1]);
        // The bubble lies on the ground (a zone's marking, drawn under the solids); the sign stands up.
        Assert.Equal(4 | 8, record.Flags & 12);
        // Bit 4 is set on both world-space records and bit 8 only on the flat one; the mask of 12
        // leaves the other flags out of the check.
        Assert.Equal(4, upright.Flags & 12);
        var rect = image.ScreenRect;
        Assert.Equal(rect.X, record.Origin.X, 1e-2f);
        Assert.Equal(rect.Y, record.Origin.Y, 1e-2f);
        Assert.Equal(rect.Width, record.Across.X, 1e-2f);
        Assert.Equal(rect.Height, record.Up.Y, 1e-2f);
        // Guards the scene itself: the bubble has to be in front of the camera for the comparison
        // above to mean anything.
        Assert.True(camera.WorldToScreenPoint(bubble.RectTransform.Position).Z > 0);
    }

    [Fact]
    public void AnUnchangedSceneEncodesToTheSameBytesEveryFrame()
    {
        TopDownCamera();
        // Four rows of five crates, x from -2 to 2 and z from -2 to 1, so no two share a place and
        // a change in their order would be noticed.
        for (var i = 0; i < 20; i++)
            Solid<MeshRenderer>("Crate " + i, "Crate", new Vector3(i % 5 - 2, 0, i / 5 - 2));
        var canvas = ScreenCanvas();
        Element("Label", canvas.Transform, Vector2.Zero, new Vector2(200, 50)).GameObject.AddComponent<Text>().Value = "Hi";

        var first = Encode();
        var second = Encode();

        Assert.Equal(first.Number + 1, second.Number);
        // The frame number is the one value allowed to differ. Once it is made equal, the strict
        // comparison covers the rest of the two decoded frames.
        second.Number = first.Number;
        Assert.Equivalent(first, second, strict: true);
    }
}
