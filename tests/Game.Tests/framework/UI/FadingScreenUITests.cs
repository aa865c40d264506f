/*
 * Checks the screen fader and the countdown text by stepping simulated time. Start builds a small
 * layer of siblings around a fader, starts the scene and returns the static FadingScreenUI
 * instance. The tests then call FadeIn or FadeOut and look at colour, touch blocking, sibling
 * order, the static fade events and the fading flag in the game data.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.UI;

public sealed class FadingScreenUITests : GameTest
{
    private GameObject layer = null!;
    private GameObject panel = null!;

    private FadingScreenUI Start()
    {
        var scene = new TestScene
        {
            Extra = () =>
            {
                // Extra runs inside scene.Start, so layer and panel are null until then. The order
                // of parenting gives the sibling indexes the tests rely on: Panel 0, Fader 1, Shop
                // 2.
                layer = new GameObject("Layer");
                panel = new GameObject("Panel");
                panel.Transform.SetParent(layer.Transform);
                var faderObject = new GameObject("Fader");
                faderObject.Transform.SetParent(layer.Transform);
                var fader = faderObject.AddComponent<FadingScreenUI>();
                fader.type = EGamestate.FadingShared;
                var root = new GameObject("Root");
                root.Transform.SetParent(faderObject.Transform);
                fader.fadeImage = root.AddComponent<Image>();
                fader.fadeImage.Color = Color.Clear;
                fader.fadeColor = new Color(0, 0, 0, 0.8f);
                new GameObject("Shop").Transform.SetParent(layer.Transform);
            },
        };
        scene.State(EGamestate.Loading, typeof(LoadingFadingSystem), typeof(SystemA));
        scene.Start(Engine);
        return FadingScreenUI.i!;
    }

    /// <summary>
    /// Reaches the game data through SystemA, so it works only after Start has registered that
    /// system.
    /// </summary>
    private GameData Game => Bootstrap.GetSystem<SystemA>().Game;

    [Fact]
    public void AtTheEndOfItsFirstFrameTheFaderLetsTouchesThroughAndCoversMoreThanTheScreen()
    {
        var fader = Start();

        Assert.False(fader.fadeImage!.RaycastTarget);
        Assert.Equal(10f, fader.fadeImage.Transform.LocalScale.X);
    }

    [Fact]
    public void AFadeInDarkensUnderItsTargetAndCatchesTouches()
    {
        var fader = Start();
        var shop = layer.Transform.GetChild(2);

        fader.FadeIn(0.5f, shop);
        // Steps a little past the 0.5 second fade, so the end state does not hinge on the exact
        // length of a frame.
        Engine.StepSeconds(0.6);

        Assert.True(fader.fadeImage!.RaycastTarget);
        Assert.Equal(new Color(0, 0, 0, 0.8f), fader.fadeImage.Color);
        Assert.Equal(shop.GetSiblingIndex() - 1, fader.Transform.GetSiblingIndex());

        fader.FadeOut(0.5f);
        Engine.StepSeconds(0.6);
        Assert.False(fader.fadeImage.RaycastTarget);
        // Index 1 is the place Start gave the fader, so a fade-out also undoes the move made for
        // the target.
        Assert.Equal(1, fader.Transform.GetSiblingIndex());
        Assert.Equal(Color.Clear, fader.fadeImage.Color);
    }

    [Fact]
    public void ASecondFadeStopsTheFirstAndOnlyItCompletes()
    {
        var fader = Start();
        var (starts, completes) = (0, 0);
        FadingScreenUI.OnFadeStart += () => starts++;
        FadingScreenUI.OnFadeComplete += () => completes++;

        fader.FadeIn(1f, panel.Transform);
        Engine.StepSeconds(0.5);
        var halfway = fader.fadeImage!.Color.A;
        fader.FadeIn(1f, panel.Transform);
        Engine.Step();
        // One frame into the second fade the alpha is not below the halfway value: the new fade
        // goes on from the present colour and does not jump back to clear.
        Assert.InRange(fader.fadeImage.Color.A, halfway, 0.8f);
        Engine.StepSeconds(1.1);

        // Both fades report a start, but the replaced one never reports completion. Had it kept
        // running, the count of completions would be 2.
        Assert.Equal((2, 1), (starts, completes));
    }

    [Fact]
    public void TheLoadingStateKnowsWhileAFadeRuns()
    {
        var fader = Start();

        fader.FadeIn(0.5f, panel.Transform);
        Engine.Step();
        fader.FadeOut(0.5f);
        Assert.True(Game.IsFading);
        Engine.StepSeconds(0.4);
        Assert.True(Game.IsFading);
        // The fade-out is now 0.6 seconds old and over. At 0.4 seconds the flag still had to be
        // set, so it follows the second fade, not the interrupted one.
        Engine.StepSeconds(0.2);

        Assert.False(Game.IsFading);
    }

    [Fact]
    public void TimersShowWholeSeconds()
    {
        var timer = new GameObject("Timer").AddComponent<UITimer>();
        timer.timerText = timer.GameObject.AddComponent<Text>();

        timer.UpdateText(4.6f);
        Assert.Equal(":5", timer.timerText.Value);
        timer.UpdateText(0.2f);
        // 4.6 gives 5 and 0.2 gives 0, so the value is rounded to the nearest second, neither
        // always up nor always down.
        Assert.Equal(":0", timer.timerText.Value);
    }
}
