/*
 * Checks that a behaviour's listening to a Signal ends by itself: with Listen on disable, with
 * ListenUntilDestroyed on destroy. Make builds a Listener that uses both; the tests dispatch
 * numbered values, then read Heard and ListenerCount.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Objects;

public class ListeningTests : EngineTest
{
    private sealed class Listener : Behaviour
    {
        public Signal<int>? WhileEnabled;
        public Signal<int>? UntilDestroyed;
        public readonly List<string> Heard = [];

        protected override void OnEnable()
        {
            if (WhileEnabled is not null)
            {
                Listen(WhileEnabled, OnWhileEnabled);
                // Repeats the line above to check that the same handler is still called only once
                // per dispatch.
                Listen(WhileEnabled, OnWhileEnabled);
            }
        }

        public void Keep() => ListenUntilDestroyed(UntilDestroyed!, OnKept);

        public void Stop() => StopListening(WhileEnabled!, OnWhileEnabled);

        private void OnWhileEnabled(int value) => Heard.Add("enabled " + value);

        private void OnKept(int value) => Heard.Add("kept " + value);
    }

    private static Listener Make(Signal<int> whileEnabled, Signal<int> untilDestroyed)
    {
        var go = new GameObject("Listener");
        // The object is off while the signals are set, since OnEnable reads WhileEnabled and would
        // find null if it ran within AddComponent.
        go.SetActive(false);
        var listener = go.AddComponent<Listener>();
        listener.WhileEnabled = whileEnabled;
        listener.UntilDestroyed = untilDestroyed;
        go.SetActive(true);
        listener.Keep();
        return listener;
    }

    [Fact]
    public void ListeningEndsOnDisableOrDestroyAndAgainListensOnlyOnce()
    {
        var whileEnabled = new Signal<int>();
        var untilDestroyed = new Signal<int>();
        var listener = Make(whileEnabled, untilDestroyed);

        whileEnabled.Dispatch(1);
        untilDestroyed.Dispatch(1);
        // While the listener is disabled, 2 reaches only the kept handler; enabling it runs
        // OnEnable, which listens again in time for 3.
        listener.Enabled = false;
        whileEnabled.Dispatch(2);
        untilDestroyed.Dispatch(2);
        listener.Enabled = true;
        whileEnabled.Dispatch(3);
        listener.GameObject.SetActive(false);
        whileEnabled.Dispatch(4);
        untilDestroyed.Dispatch(4);

        Assert.Equal(["enabled 1", "kept 1", "kept 2", "enabled 3", "kept 4"], listener.Heard);
        Assert.Equal(1, untilDestroyed.ListenerCount);

        EngineObject.DestroyImmediate(listener.GameObject);
        Assert.Equal((0, 0), (whileEnabled.ListenerCount, untilDestroyed.ListenerCount));
    }

    [Fact]
    public void StoppingEndsOneListeningBeforeItsTime()
    {
        var whileEnabled = new Signal<int>();
        var listener = Make(whileEnabled, new Signal<int>());

        // One call has to undo both Listen calls made in OnEnable. The disable that follows finds
        // nothing left to end, and the count stays 0.
        listener.Stop();
        whileEnabled.Dispatch(1);
        listener.Enabled = false;

        Assert.Empty(listener.Heard);
        Assert.Equal(0, whileEnabled.ListenerCount);
    }
}
