/*
 * Pins down how Engine.FrameEnded treats its listeners when they change during the event or are
 * added and removed in combinations. The expected behaviour is that of an ordinary multicast
 * delegate: a raise uses the list as it stood at the start, and a removal takes out the last
 * match.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Timing;

public class FrameEndedTests : EngineTest
{
    [Fact]
    public void ListenersChangedWhileTheFrameEndsHearItFromTheNextFrameOn()
    {
        var heard = new List<string>();
        Action a = () => heard.Add("a");
        Action late = () => heard.Add("late");
        // Runs in both frames: the second removal of late finds nothing, and the second added a
        // would be heard from a third frame.
        Action b = () =>
        {
            heard.Add("b");
            Engine.FrameEnded -= late;
            Engine.FrameEnded += a;
        };
        Engine.FrameEnded += a;
        Engine.FrameEnded += b;
        Engine.FrameEnded += late;

        Engine.Step();
        Engine.Step();

        // Removed while the frame ended: still called that time; added then: called from the next frame on.
        Assert.Equal(["a", "b", "late", "a", "b", "a"], heard);
    }

    [Fact]
    public void AddingAndRemovingSingleAndCombinedHandlersGivesADelegatesOrder()
    {
        var heard = new List<string>();
        Action a = () => heard.Add("a");
        Action b = () => heard.Add("b");
        Action c = () => heard.Add("c");
        // The list grows to a b a c, loses its last a, and becomes a b c b c a; removing the pair
        // b c takes the later one, leaving a b c a. The unknown handler changes nothing.
        var changes = new (bool Add, Action Handler)[]
        {
            (true, a), (true, b), (true, a), (true, c), (false, a), (true, (Action)Delegate.Combine(b, c)!),
            (true, a), (false, (Action)Delegate.Combine(b, c)!), (false, () => heard.Add("never added")),
        };
        // A plain delegate given the same changes serves as the reference order.
        Action? reference = null;
        foreach (var (add, handler) in changes)
        {
            if (add)
            {
                Engine.FrameEnded += handler;
                reference += handler;
            }
            else
            {
                Engine.FrameEnded -= handler;
                reference -= handler;
            }
        }

        Engine.Step();
        var fromEvent = heard.ToList();
        heard.Clear();
        reference!();

        Assert.Equal(["a", "b", "c", "a"], heard);
        Assert.Equal(heard, fromEvent);
    }
}
