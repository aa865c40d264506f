/*
 * Checks how a SignalHub hands out signals by type and how a signal keeps, orders and calls its
 * listeners. Tests take a signal from the hub, add listeners that append to the calls list,
 * dispatch, and compare the list. Several cases change the listeners between or during dispatches,
 * where the order of registration matters.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Signals;

public class SignalHubTests : EngineTest
{
    private readonly SignalHub hub = new();
    private readonly List<string> calls = [];

    public sealed class Scored : Signal<string, int>;

    public sealed class Tick : Signal;

    [Fact]
    public void TheHubGivesOneSignalPerTypeAndClearForgetsThem()
    {
        var scored = hub.Get<Scored>();
        Assert.Same(scored, hub.Get<Scored>());
        Assert.NotSame(hub.Get<Tick>(), (object)scored);

        // With a listener present, the count of 0 after Clear shows that the old signal was
        // emptied as well as forgotten.
        scored.AddListener((_, _) => { });
        hub.Clear();

        Assert.Equal(0, scored.ListenerCount);
        Assert.NotSame(scored, hub.Get<Scored>());
    }

    [Fact]
    public void ListenersRunByOrderAndEqualOrdersInTheOrderTheyWereAdded()
    {
        var scored = hub.Get<Scored>();
        // The default order falls between -5 and 10, so both listeners without an order run in the
        // middle.
        scored.AddListener((kind, n) => calls.Add($"late {kind} {n}"), order: 10);
        scored.AddListener((kind, n) => calls.Add($"first {kind} {n}"));
        scored.AddListener((kind, n) => calls.Add($"early {kind} {n}"), order: -5);
        scored.AddListener((kind, n) => calls.Add($"second {kind} {n}"));

        scored.Dispatch("Gold", 1);

        Assert.Equal(["early Gold 1", "first Gold 1", "second Gold 1", "late Gold 1"], calls);
    }

    [Fact]
    public void ListenersRemovedDuringADispatchAreNotCalledAndOnesAddedWaitForTheNext()
    {
        var tick = hub.Get<Tick>();
        // Declared first because the listener below captures the variable; it holds the real
        // subscription by the time Dispatch runs.
        SignalSubscription later = default;
        tick.AddListener(() =>
        {
            calls.Add("a");
            later.Dispose();
            tick.AddListener(() => calls.Add("added"));
        });
        later = tick.AddListener(() => calls.Add("removed"));
        tick.AddListener(() => calls.Add("c"));

        tick.Dispatch();
        Assert.Equal(["a", "c"], calls);

        calls.Clear();
        // This also drops the listener added during the dispatch, so the next one calls nothing.
        tick.RemoveAllListeners();
        tick.Dispatch();
        Assert.Empty(calls);
    }

    [Fact]
    public void RemoveListenerTakesTheEarliestRegistrationOfTheDelegate()
    {
        var tick = hub.Get<Tick>();
        Action listener = () => calls.Add("x");
        tick.AddListener(listener);
        tick.AddListener(listener, order: 1);

        // One registration remains after this, so the dispatch adds a single x; the second removal
        // takes it and the third finds none.
        Assert.True(tick.RemoveListener(listener));
        tick.Dispatch();
        Assert.True(tick.RemoveListener(listener));
        Assert.False(tick.RemoveListener(listener));

        Assert.Equal(["x"], calls);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var tick = hub.Get<Tick>();
        tick.AddListener(() => throw new InvalidOperationException("bad listener"));
        tick.AddListener(() => calls.Add("after"));

        tick.Dispatch();

        Assert.Equal(["after"], calls);
        // Dispatch does not pass the exception on; it reaches the log that the base class
        // captures.
        Assert.Equal(["InvalidOperationException: bad listener"], Log.Messages(LogSeverity.Exception));
    }
}
