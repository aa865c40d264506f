/*
 * Pins the listener order of GameEvent, with and without an argument: what happens when listeners
 * change during an invoke, and which entries a removal takes.
 */
using Brannoc;

namespace Game.Tests.Framework.Events;

public class GameEventTests
{
    [Fact]
    public void ListenersRunInOrderAndAnInvokeWalksTheListenersItStartedWith()
    {
        var heard = new List<string>();
        var changed = new GameEvent<int>();
        Action<int> late = v => heard.Add("late " + v);
        Action<int> second = v => heard.Add("second " + v);
        Action<int> first = v =>
        {
            heard.Add("first " + v);
            // Only the first invoke changes the list: second still runs in it although removed,
            // and late waits until Invoke(2).
            if (v != 1)
                return;
            changed.Remove(second);
            changed.Add(late);
        };
        changed += first;
        changed += second;

        changed.Invoke(1);
        changed.Invoke(2);

        Assert.Equal(["first 1", "second 1", "first 2", "late 2"], heard);
    }

    [Fact]
    public void RemovalTakesTheLastEqualListenerAndAMulticastHandlerAsOneRun()
    {
        var heard = new List<string>();
        var tick = new GameEvent();
        Action a = () => heard.Add("a");
        Action b = () => heard.Add("b");
        tick += a;
        tick += b;
        tick += a;
        // From a, b, a the last a goes, leaving a, b.
        tick -= a;
        tick.Invoke();
        Assert.Equal(["a", "b"], heard);

        heard.Clear();
        tick += (Action)Delegate.Combine(b, a)!;
        // The list is a, b, b, a; taking out the run a, b leaves b, a.
        tick -= (Action)Delegate.Combine(a, b)!;
        tick.Invoke();
        Assert.Equal(["b", "a"], heard);

        tick -= a;
        tick -= b;
        // Nothing is left to match here, so the last two removals must do nothing.
        tick -= b;
        tick -= a;
        Assert.False(tick.HasListeners);
        tick.Invoke();
    }
}
