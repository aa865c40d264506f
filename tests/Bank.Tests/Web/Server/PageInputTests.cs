/*
 * Applies ClientMessages through PageInput objects to the shared Input.Feed, then steps an engine
 * on a simulated clock so that the reports become what Input returns. The tests cover two pages
 * sharing one feed, the release on blur, controls held by both pages, and reports that must have
 * no effect. Applied messages wait in the feed until a Step, so the tests step before they read
 * keys, buttons or touches. xUnit makes a new instance, and so a new engine, for each test and
 * disposes it afterwards.
 */
using System.Numerics;
using Bank.Web.Protocol;
using Bank.Web.Server;
using Kestle;

namespace Bank.Tests.Web.Server;

/// <summary>Pages' messages become the engine's input at the next frame; what a page holds it can let go alone.</summary>
public sealed class PageInputTests : IDisposable
{
    private readonly Engine engine = new(new SimulatedClock());

    public void Dispose() => engine.Dispose();

    private static ClientMessage Touch(ClientMessageKind kind, int finger, float x, float y) => new(kind, finger, new Vector2(x, y));

    [Fact]
    public void FingersOfTwoPagesAreKeptApartAndMoveTogether()
    {
        // The second argument tells the pages apart in the feed: both use finger 0 below, and
        // those must become two touches.
        var first = new PageInput(Input.Feed, 1);
        var second = new PageInput(Input.Feed, 2);

        first.Apply(Touch(ClientMessageKind.TouchBegan, 0, 10, 10));
        first.Apply(Touch(ClientMessageKind.TouchBegan, 1, 20, 20));
        second.Apply(Touch(ClientMessageKind.TouchBegan, 0, 30, 30));
        engine.Step();
        second.Apply(Touch(ClientMessageKind.TouchMoved, 0, 35, 30));
        engine.Step();

        Assert.Equal(3, Input.TouchCount);
        var ids = Enumerable.Range(0, 3).Select(i => Input.GetTouch(i).FingerId).ToArray();
        Assert.Equal(3, ids.Distinct().Count());
        // Index 2 is taken to be the second page's finger because it began last, so the test
        // relies on touches being listed in the order they began.
        Assert.True(Input.TryGetTouchById(ids[2], out var moved));
        Assert.Equal(new Vector2(35, 30), moved.Position);
    }

    [Fact]
    public void ABlurLetsGoOfWhatThatPageHoldsOnly()
    {
        var leaving = new PageInput(Input.Feed, 1);
        var staying = new PageInput(Input.Feed, 2);
        leaving.Apply(Touch(ClientMessageKind.TouchBegan, 0, 10, 10));
        leaving.Apply(new ClientMessage(ClientMessageKind.KeyDown, Key: Key.W));
        leaving.Apply(new ClientMessage(ClientMessageKind.MouseDown, 0, new Vector2(5, 5)));
        staying.Apply(new ClientMessage(ClientMessageKind.KeyDown, Key: Key.D));
        engine.Step();

        // A blur names no finger, key or button, so the page's input has to remember what it
        // pressed in order to release it: here one touch, W and mouse button 0.
        leaving.Apply(new ClientMessage(ClientMessageKind.Blur));
        engine.Step();
        engine.Step();

        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.GetKey(Key.W));
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.GetKey(Key.D));
    }

    [Fact]
    public void AKeyOrButtonBothPagesHoldStaysDownUntilTheLastLetsGo()
    {
        // One HeldControls passed to both pages is what joins their holds. W has two holders after
        // the loop, one after the blur, so it stays down, and none after the KeyUp, when it rises.
        var held = new HeldControls(Input.Feed);
        var leaving = new PageInput(Input.Feed, 1, held);
        var staying = new PageInput(Input.Feed, 2, held);
        foreach (var page in new[] { leaving, staying })
        {
            page.Apply(new ClientMessage(ClientMessageKind.KeyDown, Key: Key.W));
            page.Apply(new ClientMessage(ClientMessageKind.MouseDown, 0, new Vector2(5, 5)));
        }
        engine.Step();

        leaving.Apply(new ClientMessage(ClientMessageKind.Blur));
        engine.Step();
        engine.Step();
        Assert.True(Input.GetKey(Key.W));
        Assert.True(Input.GetMouseButton(0));

        staying.Apply(new ClientMessage(ClientMessageKind.KeyUp, Key: Key.W));
        staying.Apply(new ClientMessage(ClientMessageKind.MouseUp, 0, new Vector2(5, 5)));
        engine.Step();
        engine.Step();
        Assert.False(Input.GetKey(Key.W));
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void RepeatsAndStrayReportsChangeNothing()
    {
        var page = new PageInput(Input.Feed, 1);
        // None of these first four reports has a matching press or touch, so they must be dropped
        // before they reach the feed.
        page.Apply(new ClientMessage(ClientMessageKind.KeyUp, Key: Key.A));
        page.Apply(Touch(ClientMessageKind.TouchMoved, 3, 1, 1));
        page.Apply(Touch(ClientMessageKind.TouchEnded, 3, 1, 1));
        page.Apply(new ClientMessage(ClientMessageKind.MouseUp, 1, Vector2.Zero));
        page.Apply(new ClientMessage(ClientMessageKind.KeyDown, Key: Key.S));
        page.Apply(new ClientMessage(ClientMessageKind.KeyDown, Key: Key.S));

        // Pending is read before the step takes the reports in. Of the six applied, only the first
        // KeyDown of S may be waiting.
        Assert.Equal(1, Input.Feed.Pending);
        engine.Step();
        // One KeyUp must be enough although KeyDown came twice: a repeat does not count as a
        // second hold.
        page.Apply(new ClientMessage(ClientMessageKind.KeyUp, Key: Key.S));
        engine.Step();
        Assert.False(Input.GetKey(Key.S));
    }

    [Fact]
    public void AFingerThatBeginsAgainWithoutEndingStartsAFreshTouch()
    {
        var page = new PageInput(Input.Feed, 1);
        page.Apply(Touch(ClientMessageKind.TouchBegan, 0, 10, 10));
        engine.Step();

        // Finger 0 goes down again with no TouchEnded between. The old touch has to be ended for
        // it, or two touches would be counted below.
        page.Apply(Touch(ClientMessageKind.TouchBegan, 0, 50, 50));
        engine.Step();
        engine.Step();

        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(new Vector2(50, 50), Input.GetTouch(0).Position);
    }
}
