/*
 * Feeds touches and mouse buttons into the engine and checks which button clicks or which pointer
 * handlers run. Buttons made by the base class's helper add their name to the shared click list,
 * so its content and order are the result of most tests. Positions are offsets from the middle of
 * the screen. A click needs a press and a release on the same object; the tests that feed the two
 * separately step the engine between them to control what happens while the finger is down.
 */
using System.Numerics;

namespace Kestle.Tests.UI;

public class EventSystemTests : UiTest
{
    private readonly List<string> clicks = [];

    [Fact]
    public void ATapGoesToTheTopMostButtonUnderTheFinger()
    {
        MakeButton("Below", Canvas.Transform, Vector2.Zero, new Vector2(200, 200), clicks);
        MakeButton("Above", Canvas.Transform, new Vector2(50, 0), new Vector2(200, 200), clicks);

        // Below covers -100 to 100 across and Above -50 to 150, so the middle belongs to both and
        // -90 only to the first.
        Tap(At(0, 0));       // both overlap here: the later sibling is on top
        Tap(At(-90, 0));     // only the lower button is here
        Tap(At(300, 300));   // nothing

        Assert.Equal(["Above", "Below"], clicks);
    }

    [Fact]
    public void ChangingTheSiblingOrderChangesWhichButtonIsOnTop()
    {
        var below = MakeButton("Below", Canvas.Transform, Vector2.Zero, new Vector2(200, 200), clicks);
        MakeButton("Above", Canvas.Transform, Vector2.Zero, new Vector2(200, 200), clicks);

        // Both buttons have the same place and size, so the sibling order alone decides who gets
        // the tap.
        below.Transform.SetAsLastSibling();
        Tap(At(0, 0));

        Assert.Equal(["Below"], clicks);
    }

    [Fact]
    public void AGraphicThatIsNoRaycastTargetLetsTheTapThroughAndOneThatIsBlocksIt()
    {
        MakeButton("Button", Canvas.Transform, Vector2.Zero, new Vector2(200, 200), clicks);
        var decoration = Panel("Decoration", Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        decoration.RaycastTarget = false;

        // The decoration covers the button completely. This tap passes through it and makes the
        // only click; the later one, with the decoration as a raycast target, ends there.
        Tap(At(0, 0));
        decoration.RaycastTarget = true;
        decoration.Color = Color.Clear; // an invisible blocker (a fader) still blocks
        Tap(At(0, 0));

        Assert.Equal(["Button"], clicks);
    }

    /// <summary>
    /// The icon is hit first because children lie over their parent. It handles no clicks itself,
    /// so the tap goes up the hierarchy to the button.
    /// </summary>
    [Fact]
    public void AChildGraphicWithoutHandlersPassesTheTapToTheButtonAboveIt()
    {
        var button = MakeButton("Button", Canvas.Transform, Vector2.Zero, new Vector2(200, 100), clicks);
        Panel("Icon", button.Transform, Vector2.Zero, new Vector2(50, 50));

        Tap(At(0, 0));

        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void ReleasingOverAnotherObjectIsNoClick()
    {
        MakeButton("A", Canvas.Transform, new Vector2(-200, 0), new Vector2(100, 100), clicks);
        MakeButton("B", Canvas.Transform, new Vector2(200, 0), new Vector2(100, 100), clicks);

        Feed.TouchBegan(0, At(-200, 0));
        Engine.Step();
        // The finger stays down while it moves, so the press belongs to A and the release happens
        // over B: neither gets a click.
        Feed.TouchMoved(0, At(200, 0));
        Engine.Step();
        Lift(At(200, 0));
        Feed.TouchBegan(1, At(-200, 0));
        // A cancelled touch ends without a release, so it makes no click even though it never left
        // A.
        Feed.TouchCanceled(1);
        Engine.StepFrames(2);

        Assert.Empty(clicks);
    }

    [Fact]
    public void AButtonThatIsNotInteractableIgnoresTapsButStillCoversWhatIsBelow()
    {
        MakeButton("Below", Canvas.Transform, Vector2.Zero, new Vector2(200, 200), clicks);
        var above = MakeButton("Above", Canvas.Transform, Vector2.Zero, new Vector2(200, 200), clicks);
        above.Interactable = false;

        Tap(At(0, 0));
        // A press from code obeys the same switch as a tap and reports through its result that
        // nothing was done.
        var pressed = above.Press();
        above.Interactable = true;
        Tap(At(0, 0));

        Assert.False(pressed);
        Assert.Equal(["Above"], clicks);
    }

    [Fact]
    public void AMouseClickIsRoutedLikeATap()
    {
        MakeButton("Button", Canvas.Transform, Vector2.Zero, new Vector2(100, 100), clicks);

        Feed.MouseDown(0, At(10, 10));
        Engine.Step();
        Feed.MouseUp(0, At(10, 10));
        Engine.Step();
        Feed.MouseDown(1, At(10, 10)); // the right button does not click
        Feed.MouseUp(1, At(10, 10));
        Engine.StepFrames(3);

        Assert.Equal(["Button"], clicks);
    }

    /// <summary>
    /// The popup's button is made first and would lie below by creation order, so only the canvas's
    /// sorting order can put it on top.
    /// </summary>
    [Fact]
    public void AHigherSortedCanvasTakesTheTapFirst()
    {
        var overlay = MakeCanvas("Popup", sortingOrder: 10);
        MakeButton("Popup", overlay.Transform, Vector2.Zero, new Vector2(100, 100), clicks);
        MakeButton("Hud", Canvas.Transform, Vector2.Zero, new Vector2(100, 100), clicks);

        Tap(At(0, 0));

        Assert.Equal(["Popup"], clicks);
    }

    [Fact]
    public void TwoFingersOnTwoButtonsClickBoth()
    {
        MakeButton("Left", Canvas.Transform, new Vector2(-200, 0), new Vector2(100, 100), clicks);
        MakeButton("Right", Canvas.Transform, new Vector2(200, 0), new Vector2(100, 100), clicks);

        // The finger numbers are neither consecutive nor start at 0, and the fingers lift in
        // reverse order. Each release must find the press of its own finger, and the clicks come
        // in the order of the releases.
        Feed.TouchBegan(4, At(-200, 0));
        Feed.TouchBegan(9, At(200, 0));
        Engine.Step();
        Feed.TouchEnded(9, At(200, 0));
        Engine.Step();
        Feed.TouchEnded(4, At(-200, 0));
        Engine.Step();

        Assert.Equal(["Right", "Left"], clicks);
    }

    [Fact]
    public void HandlersGetDownDragAndUpInOrderWithTheThresholdRespected()
    {
        var probe = Panel("Probe", Canvas.Transform, Vector2.Zero, new Vector2(400, 400)).GameObject.AddComponent<PointerProbe>();

        Feed.TouchBegan(0, At(0, 0));
        Engine.Step();
        Feed.TouchMoved(0, At(4, 0)); // under the 10 pixel threshold
        Engine.Step();
        Feed.TouchMoved(0, At(20, 0));
        Engine.Step();
        Feed.TouchMoved(0, At(30, 5));
        Engine.Step();
        Lift(At(30, 5));

        // Crossing the threshold sends the begin event with the whole way from the press, 20, and
        // in the same frame a drag with only that frame's movement, 20 - 4 = 16. The small move
        // before it sends nothing. On release, up comes before the end of the drag.
        Assert.Equal(["down", "begin(20,0)", "drag(16,0)", "drag(10,5)", "up", "end"], probe.Calls);
    }

    [Fact]
    public void ADestroyedButtonGetsNoClickFromAPressBeforeItWasDestroyed()
    {
        var button = MakeButton("Doomed", Canvas.Transform, Vector2.Zero, new Vector2(100, 100), clicks);

        Feed.TouchBegan(0, At(0, 0));
        Engine.Step();
        // The button goes away between press and release. The release must then neither click nor
        // write anything to the log.
        EngineObject.Destroy(button.GameObject);
        Engine.Step();
        Lift(At(0, 0));

        Assert.Empty(clicks);
        Assert.Empty(Log.Messages());
    }

    /// <summary>Records the pointer events it gets; the drag deltas show that no movement is lost or doubled.</summary>
    private sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Calls { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Calls.Add("up");

        /// <summary>
        /// Reports the distance from the press and not the frame's delta, so the movement made
        /// under the threshold is visible here. Whole numbers keep the text free of a decimal
        /// separator, which would depend on the culture.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData) =>
            Calls.Add($"begin({eventData.Position.X - eventData.PressPosition.X},{eventData.Position.Y - eventData.PressPosition.Y})");

        public void OnDrag(PointerEventData eventData) => Calls.Add($"drag({eventData.Delta.X},{eventData.Delta.Y})");

        public void OnEndDrag(PointerEventData eventData) => Calls.Add("end");
    }
}
