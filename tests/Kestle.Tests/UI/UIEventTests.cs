/*
 * Covers the listener lists behind widget events: call order, removal, changes made during an
 * invocation, failing listeners and copying. Listeners append to the shared calls list, so one
 * comparison shows both who ran and in which order.
 */
namespace Kestle.Tests.UI;

public class UIEventTests : UiTest
{
    private readonly List<string> calls = [];

    private void First() => calls.Add("first");

    private void Second() => calls.Add("second");

    [Fact]
    public void ListenersRunInOrderAndCanBeRemovedOneByOneOrAllAtOnce()
    {
        var click = new UIEvent();
        click.AddListener(First);
        click.AddListener(Second);
        click.AddListener(First);

        click.Invoke();
        // Leaves First, Second, so the next run adds "first", "second"; removing the earlier
        // registration would have given the reverse.
        var removed = click.RemoveListener(First); // the last registration goes
        click.Invoke();
        click.RemoveAllListeners();
        click.Invoke();

        Assert.True(removed);
        Assert.False(click.RemoveListener(First));
        Assert.Equal(["first", "second", "first", "first", "second"], calls);
        Assert.Equal(0, click.ListenerCount);
    }

    [Fact]
    public void AListenerThatRemovesItselfOrAddsAnotherChangesOnlyTheNextInvocation()
    {
        var click = new UIEvent();
        // Declared before it is assigned because the lambda has to name itself to be removed.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            click.RemoveListener(once!);
            click.AddListener(Second);
        };
        click.AddListener(once);
        click.AddListener(First);

        // Runs "once" and First only, and leaves First, Second for the next call.
        click.Invoke();
        click.Invoke();

        Assert.Equal(["once", "first", "first", "second"], calls);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var changed = new UIEvent<float>();
        changed.AddListener(_ => throw new InvalidOperationException("broken listener"));
        changed.AddListener(v => calls.Add($"got {v}"));

        changed.Invoke(0.5f);

        Assert.Equal(["got 0.5"], calls);
        Assert.Contains(Log.Messages(), m => m.Contains("broken listener"));
    }

    [Fact]
    public void ACopiedButtonStartsWithoutTheOriginalsListeners()
    {
        var button = MakeButton("Buy", Canvas.Transform, System.Numerics.Vector2.Zero, new(100, 50));
        button.OnClick.AddListener(First);

        var copy = EngineObject.Instantiate(button);
        // Pressed before the original, so a copied listener would add a second "first".
        copy.Press();
        button.Press();

        Assert.Equal(0, copy.OnClick.ListenerCount);
        Assert.Equal(["first"], calls);
    }
}
