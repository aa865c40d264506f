/*
 * Drives a floating joystick by touch and keyboard and checks its two values, its handle and the
 * visibility of its ring. The constructor builds an invisible touch area with a ring and a handle
 * inside it, assigns them to the joystick and steps once. A drag helper puts a finger down and
 * moves it without lifting it, so several tests go on with that finger still held. Positions are
 * offsets from the middle of the screen, and the area covers Y offsets from -500 to 0.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.UI;

/// <summary>A joystick on the lower half of a 1000 x 1000 screen with a ring 200 across (radius 100).</summary>
public class FloatingJoystickTests : UiTest
{
    private readonly FloatingJoystick joystick;
    private readonly RectTransform ring;
    private readonly RectTransform handle;

    public FloatingJoystickTests()
    {
        var area = Panel("Joystick", Canvas.Transform, new Vector2(0, -250), new Vector2(1000, 500));
        // Fully transparent, but still a raycast target: the area has to catch the touches without
        // being seen.
        area.Color = Color.Clear;
        ring = Panel("Ring", area.Transform, Vector2.Zero, new Vector2(200, 200)).RectTransform;
        // Neither the ring nor the handle may catch touches, so that the area alone receives them.
        ring.GetComponent<Image>()!.RaycastTarget = false;
        handle = Panel("Handle", ring, Vector2.Zero, new Vector2(80, 80)).RectTransform;
        handle.GetComponent<Image>()!.RaycastTarget = false;
        joystick = area.GameObject.AddComponent<FloatingJoystick>();
        joystick.Background = ring;
        joystick.Handle = handle;
        joystick.DeadZone = 0.1f;
        // Gives the joystick a frame with its parts assigned; after it the ring is expected to be
        // hidden.
        Engine.Step();
    }

    private (float, float) Values => (joystick.Horizontal, joystick.Vertical);

    [Fact]
    public void TheRingAppearsWhereTheFingerTouchesDownAndHidesOnRelease()
    {
        var hiddenAtStart = !ring.GameObject.ActiveSelf;
        Feed.TouchBegan(0, At(-300, -200));
        Engine.Step();
        var shown = (ring.GameObject.ActiveSelf, ring.Position);
        Lift(At(-300, -200));

        Assert.True(hiddenAtStart);
        Assert.True(shown.ActiveSelf);
        // The offset (-300, -200) from the middle (500, 500) is the screen point (200, 300), so
        // the ring centres itself under the finger.
        VectorAssert.Near(new Vector3(200, 300, 0), shown.Position);
        Assert.False(ring.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A value is the pull divided by the ring's radius of 100. (300, 400) is 500 long and is cut
    /// to length 1, giving (0.6, 0.8). (6, 6) is about 8.5 long, under the dead zone of 0.1 * 100 =
    /// 10. Beyond the dead zone nothing is rescaled: (-30, 40) gives exactly (-0.3, 0.4).
    /// </summary>
    public static TheoryData<Vector2, float, float> Pulls => new()
    {
        { new Vector2(50, 0), 0.5f, 0f },
        { new Vector2(0, -100), 0f, -1f },
        { new Vector2(300, 400), 0.6f, 0.8f },  // beyond the ring: the direction at full length
        { new Vector2(6, 6), 0f, 0f },          // inside the dead zone
        { new Vector2(-30, 40), -0.3f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void DraggingFromTheTouchPointGivesValuesInTheUnitCircle(Vector2 pull, float horizontal, float vertical)
    {
        var start = At(100, -250);
        // The halfway point shows that the pull is measured from the touch point and not from the
        // previous position.
        DragThrough(0, start, start + pull * 0.5f, start + pull);

        Assert.Equal(horizontal, joystick.Horizontal, 3);
        Assert.Equal(vertical, joystick.Vertical, 3);
        VectorAssert.Near(new Vector3(horizontal * 100, vertical * 100, 0), new Vector3(handle.AnchoredPosition, 0));
    }

    [Fact]
    public void LiftingTheFingerOrResettingReturnsToZero()
    {
        DragThrough(0, At(0, -250), At(80, -250));
        Lift(At(80, -250));
        var lifted = (Values, handle.AnchoredPosition);
        DragThrough(0, At(0, -250), At(0, -200));
        // The finger is still down here. Its next move must not steer again, so a reset also ends
        // the joystick's hold on that finger.
        joystick.ResetInput();
        Feed.TouchMoved(0, At(0, -150));
        Engine.Step();

        Assert.Equal(((0f, 0f), Vector2.Zero), lifted);
        Assert.Equal((0f, 0f), Values);
        Assert.False(joystick.IsPressed);
        Assert.False(ring.GameObject.ActiveSelf);
    }

    [Fact]
    public void OnlyTheFirstFingerSteers()
    {
        DragThrough(0, At(0, -250), At(50, -250));
        // The first finger is still held, so the second one neither takes over nor changes the
        // value of 50 / 100 = 0.5.
        DragThrough(1, At(-300, -300), At(-300, -200));

        Assert.Equal((0.5f, 0f), Values);
    }

    [Fact]
    public void ATouchOutsideTheAreaDoesNotMoveTheJoystick()
    {
        DragThrough(0, At(0, 200), At(80, 200));

        Assert.False(joystick.IsPressed);
        Assert.Equal((0f, 0f), Values);
    }

    /// <summary>
    /// Two keys at right angles are brought to length 1, so each axis is 0.7071. Two keys for the
    /// same direction count once, and opposite ones cancel out.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.ArrowRight }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.ArrowDown, Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.ArrowLeft, Key.ArrowRight }, 0f, 0f)]
    public void ArrowKeysAndWasdDriveTheJoystick(Key[] keys, float horizontal, float vertical)
    {
        foreach (var key in keys)
            Feed.KeyDown(key);
        Engine.Step();

        Assert.Equal(horizontal, joystick.Horizontal, 3);
        Assert.Equal(vertical, joystick.Vertical, 3);
        Assert.False(ring.GameObject.ActiveSelf);
    }

    [Fact]
    public void KeysAndTouchAddUpWithinTheUnitCircleAndKeysStopOnRelease()
    {
        DragThrough(0, At(0, -250), At(0, -200));
        Feed.KeyDown(Key.D);
        Engine.Step();
        // The touch gives (0, 0.5) and the key adds (1, 0). The sum (1, 0.5) is about 1.118 long,
        // so it is scaled back to length 1, roughly (0.894, 0.447).
        var both = joystick.Direction;
        Feed.KeyUp(Key.D);
        Engine.Step();
        // With keyboard input off, the key pressed next must add nothing, which leaves the touch's
        // (0, 0.5).
        joystick.KeyboardInput = false;
        Feed.KeyDown(Key.D);
        Engine.Step();

        VectorAssert.Near(Vector3.Normalize(new Vector3(1, 0.5f, 0)), new Vector3(both, 0));
        Assert.Equal((0f, 0.5f), Values);
    }

    [Fact]
    public void SetAlphaFadesEveryRingImageAndKeepsTheirColours()
    {
        // A colour other than the ring's white shows that only alpha is written and that one
        // image's colour is not copied to the other.
        handle.GetComponent<Image>()!.Color = Color.Red;

        joystick.SetAlpha(0.25f);

        Assert.Equal(new Color(1, 1, 1, 0.25f), ring.GetComponent<Image>()!.Color);
        Assert.Equal(new Color(1, 0, 0, 0.25f), handle.GetComponent<Image>()!.Color);
    }
}
