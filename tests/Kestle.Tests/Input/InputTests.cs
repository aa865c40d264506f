/*
 * Checks how events reported to Input.Feed become the per-frame state that Input shows. Reports
 * wait in a queue until the next Engine.Step applies them, so a test reports, steps and then
 * reads. Began, ended, down and up last for one frame, which is why readings are stored before the
 * next step and compared at the end.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Input;

public class InputTests : EngineTest
{
    private static InputFeed Feed => Kestle.Input.Feed;

    [Fact]
    public void ATouchGoesThroughBeganMovedStationaryEndedAndIsGoneTheFrameAfter()
    {
        Feed.TouchBegan(7, new Vector2(10, 20));
        Engine.Step();
        var began = Kestle.Input.GetTouch(0);
        Feed.TouchMoved(7, new Vector2(15, 20));
        // Two moves within one frame merge into one: the last position stands, and the delta is
        // taken from the previous frame's position, (18 - 10, 24 - 20) = (8, 4).
        Feed.TouchMoved(7, new Vector2(18, 24));
        Engine.Step();
        var moved = Kestle.Input.GetTouch(0);
        // No report came in for this frame, so the finger turns Stationary with a zero delta.
        Engine.Step();
        var still = Kestle.Input.GetTouch(0);
        Feed.TouchEnded(7, new Vector2(18, 24));
        Engine.Step();
        var ended = Kestle.Input.GetTouch(0);
        // An ended touch stays listed for the frame in which it ended; this step takes it off the
        // list.
        Engine.Step();

        Assert.Equal(new Touch(7, TouchPhase.Began, new Vector2(10, 20), Vector2.Zero), began);
        Assert.Equal(new Touch(7, TouchPhase.Moved, new Vector2(18, 24), new Vector2(8, 4)), moved);
        Assert.Equal(TouchPhase.Stationary, still.Phase);
        Assert.Equal(Vector2.Zero, still.DeltaPosition);
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(0, Kestle.Input.TouchCount);
    }

    /// <summary>A tap shorter than a frame must still be seen down for one frame, or buttons would miss fast taps.</summary>
    [Fact]
    public void ATapBetweenTwoFramesIsSeenBeganInOneFrameAndEndedInTheNext()
    {
        Feed.TouchBegan(1, new Vector2(5, 5));
        Feed.TouchEnded(1, new Vector2(5, 5));
        Feed.KeyDown(Key.Space);
        Feed.KeyUp(Key.Space);

        // All four reports are queued by now. This step applies the presses and leaves the
        // releases for the next one, and Pending is 0 once both have run.
        Engine.Step();
        var first = (Kestle.Input.GetTouch(0).Phase, Kestle.Input.GetKeyDown(Key.Space), Kestle.Input.GetKey(Key.Space));
        Engine.Step();
        var second = (Kestle.Input.GetTouch(0).Phase, Kestle.Input.GetKeyUp(Key.Space), Kestle.Input.GetKey(Key.Space));
        Engine.Step();

        Assert.Equal((TouchPhase.Began, true, true), first);
        Assert.Equal((TouchPhase.Ended, true, false), second);
        Assert.Equal(0, Kestle.Input.TouchCount);
        Assert.Equal(0, Feed.Pending);
    }

    [Fact]
    public void AKeyIsDownForOneFrameHeldUntilReleasedAndUpForOneFrame()
    {
        var seen = new List<string>();
        // Each entry reads down/held/up.
        void Look() => seen.Add($"{Kestle.Input.GetKeyDown(Key.W)}/{Kestle.Input.GetKey(Key.W)}/{Kestle.Input.GetKeyUp(Key.W)}");

        Feed.KeyDown(Key.W);
        Engine.Step();
        Look();
        Feed.KeyDown(Key.W); // auto-repeat of a held key
        Engine.Step();
        Look();
        Feed.KeyUp(Key.W);
        Engine.Step();
        Look();
        Engine.Step();
        Look();

        // The second entry shows that a repeated KeyDown gives no new down edge, the third that a
        // key no longer counts as held in the frame of its release.
        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "False/False/False"], seen);
    }

    [Fact]
    public void TwoFingersAreListedInTheOrderTheyTouchedAndFoundById()
    {
        Feed.TouchBegan(3, new Vector2(1, 1));
        Feed.TouchBegan(9, new Vector2(2, 2));
        Engine.Step();
        Feed.TouchEnded(3, new Vector2(1, 1));
        // The first of these steps shows finger 3 as ended and the second drops it. Finger 9 then
        // moves from index 1 to index 0, so only the id follows a finger across frames.
        Engine.Step();
        Engine.Step();

        Assert.Equal(1, Kestle.Input.TouchCount);
        Assert.Equal(9, Kestle.Input.GetTouch(0).FingerId);
        Assert.True(Kestle.Input.TryGetTouchById(9, out var touch));
        Assert.Equal(new Vector2(2, 2), touch.Position);
        Assert.False(Kestle.Input.TryGetTouchById(3, out _));
    }

    [Fact]
    public void MouseButtonsAndPositionFollowTheFeed()
    {
        // A move alone makes the mouse present, with no button pressed.
        Feed.MouseMoved(new Vector2(100, 200));
        Engine.Step();
        var moved = (Kestle.Input.MousePosition, Kestle.Input.MousePresent, Kestle.Input.GetMouseButton(0));
        Feed.MouseDown(0, new Vector2(110, 210));
        Engine.Step();
        var pressed = (Kestle.Input.GetMouseButtonDown(0), Kestle.Input.GetMouseButton(0), Kestle.Input.MousePosition);
        Feed.MouseUp(0, new Vector2(120, 220));
        Engine.Step();

        Assert.Equal((new Vector2(100, 200), true, false), moved);
        Assert.Equal((true, true, new Vector2(110, 210)), pressed);
        Assert.True(Kestle.Input.GetMouseButtonUp(0));
        Assert.False(Kestle.Input.GetMouseButton(0));
        // A button out of range throws at the report itself and not at the next step.
        Assert.Throws<ArgumentOutOfRangeException>(() => Feed.MouseDown(3, Vector2.Zero));
    }

    [Fact]
    public void ReleaseAllCancelsFingersAndReleasesKeysAndButtons()
    {
        Feed.TouchBegan(1, Vector2.Zero);
        Feed.KeyDown(Key.A);
        Feed.MouseDown(1, Vector2.Zero);
        Engine.Step();
        Feed.ReleaseAll();
        Engine.Step();

        // Fingers end as Canceled and not as Ended, so a reader can tell a lost touch from a
        // lifted finger.
        Assert.Equal(TouchPhase.Canceled, Kestle.Input.GetTouch(0).Phase);
        Assert.True(Kestle.Input.GetKeyUp(Key.A));
        Assert.True(Kestle.Input.GetMouseButtonUp(1));
    }

    [Fact]
    public void ReportsFromOtherThreadsApplyAtTheStartOfTheNextFrameBeforeAnyUpdate()
    {
        // Stays at -1 if the update never runs, which keeps that case apart from an update that
        // saw no touches.
        var seenInUpdate = -1;
        var probe = new GameObject("Probe").AddComponent<Recorder>();
        probe.OnUpdate = _ => seenInUpdate = Kestle.Input.TouchCount;
        var feed = Feed;

        var threads = Enumerable.Range(0, 4).Select(id => new Thread(() => feed.TouchBegan(id, Vector2.Zero))).ToList();
        threads.ForEach(t => t.Start());
        // Joining makes sure that all four reports are queued before the step; the count of 0
        // after it shows that a report alone changes nothing.
        threads.ForEach(t => t.Join());
        Assert.Equal(0, Kestle.Input.TouchCount);
        Engine.Step();

        Assert.Equal(4, seenInUpdate);
    }

    [Fact]
    public void AScreenReportChangesTheScreenAtTheNextFrame()
    {
        var changes = 0;
        Screen.Changed += () => changes++;

        Feed.ReportScreen(800, 600, 96, new Rect(0, 20, 800, 1000));
        // The old width stands until the step applies the report.
        Assert.Equal(1080, Screen.Width);
        Engine.Step();

        Assert.Equal((800, 600, 96f), (Screen.Width, Screen.Height, Screen.Dpi));
        // The reported area would end at 20 + 1000 = 1020, below the screen's 600, so its height
        // is cut to 600 - 20 = 580.
        Assert.Equal(new Rect(0, 20, 800, 580), Screen.SafeArea); // clipped to the screen
        // Size, dpi and safe area change together and raise a single event.
        Assert.Equal(1, changes);
    }

    [Theory]
    [InlineData("KeyW", Key.W)]
    [InlineData("ArrowLeft", Key.ArrowLeft)]
    [InlineData("Digit3", Key.Digit3)]
    [InlineData("F1", Key.F1)]
    [InlineData("Space", Key.Space)]
    [InlineData("Numpad5", Key.None)]
    [InlineData("5", Key.None)]
    [InlineData("", Key.None)]
    public void BrowserKeyCodesMapToKeys(string code, Key expected)
    {
        // An unmapped code gives both false and Key.None. The case "5" makes sure that digits are
        // not read as an enum's number, as Enum.TryParse would do.
        Assert.Equal(expected != Key.None, KeyCodes.TryFromBrowserCode(code, out var key));
        Assert.Equal(expected, key);
    }
}
