/*
 * Drives one ContactTracker through successive sets of touching pairs and checks which it reports
 * as entered, stayed and exited. The three lists are shared state: Step clears them, sorts the
 * given keys and passes everything to Update, so an assertion sees only the latest step unless the
 * test writes to a list itself.
 */
namespace Kestle.Tests.Physics;

public class ContactTrackerTests
{
    private readonly ContactTracker tracker = new();
    private readonly List<ulong> entered = new();
    private readonly List<ulong> stayed = new();
    private readonly List<ulong> exited = new();

    [Fact]
    public void APairEntersThenStaysEachStepThenExitsOnce()
    {
        var ab = BroadPhase.PairKey(1, 2);
        var ac = BroadPhase.PairKey(1, 3);

        Step(ab);
        Assert.Equal([ab], entered);
        Assert.Empty(stayed);

        Step(ab, ac);
        Assert.Equal([ac], entered);
        Assert.Equal([ab], stayed);

        Step(ac);
        Assert.Equal([ab], exited);
        Assert.Equal([ac], stayed);

        Step();
        Assert.Equal([ac], exited);
        Assert.Empty(tracker.Touching);
    }

    [Fact]
    public void RemovingAProxyEndsOnlyItsPairsAndTheyDoNotExitAgain()
    {
        var ab = BroadPhase.PairKey(1, 2);
        var bc = BroadPhase.PairKey(2, 3);
        var cd = BroadPhase.PairKey(3, 4);
        Step(ab, bc, cd);

        exited.Clear();
        // Pairs ab and bc both contain proxy 2, so they end here; the following Step without them
        // must not report them again.
        tracker.RemoveProxy(2, exited);

        Assert.Equal([ab, bc], exited);
        Assert.False(tracker.IsTouching(ab));
        Step(cd);
        Assert.Empty(exited);
        Assert.Equal([cd], stayed);
    }

    private void Step(params ulong[] touching)
    {
        entered.Clear();
        stayed.Clear();
        exited.Clear();
        var current = new List<ulong>(touching);
        current.Sort();
        tracker.Update(current, entered, stayed, exited);
    }
}
