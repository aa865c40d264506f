/*
 * Checks the tweens that drive something other than a transform's position: colours, fill, slider
 * value, volume, lens size, plain numbers and anchored positions. Each test adds components to one
 * host object, starts linear tweens on a clock of 0.25 s a frame and compares the values after
 * whole frames; a 0.5 s tween is therefore halfway after one step and done after two. The last
 * test instead uses an overshooting ease, to check the landing.
 */
using System.Numerics;
using Kestle.Tests.Support;
using Kestle.Tests.Tweens.Fakes;

namespace Kestle.Tests.Tweens;

public class ValueTweenTests : EngineTest
{
    private readonly GameObject host;

    public ValueTweenTests()
    {
        Clock.FrameDeltaSeconds = 0.25;
        host = new GameObject("Host");
    }

    [Fact]
    public void AFadeChangesOnlyTheAlphaWhileAColourTweenBlendsEveryComponent()
    {
        var sprite = host.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var image = host.AddComponent<FakeImage>();

        sprite.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        image.ColorTo(new Color(0, 0, 0, 0.5f), 0.5f).SetEase(Ease.Linear);
        // Halfway through, the fade has taken alpha from 1 to 0.5 and left the other components
        // alone. The image blends from opaque white, so its colours are at 0.5 and its alpha,
        // going from 1 to 0.5, is at 0.75.
        Engine.Step();

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), sprite.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.75f), image.Color);

        sprite.Color = new Color(1, 0, 0, sprite.Color.A); // a fade leaves colour changes made meanwhile alone
        Engine.Step();
        Assert.Equal(new Color(1, 0, 0, 0), sprite.Color);
        Assert.Equal(new Color(0, 0, 0, 0.5f), image.Color);
    }

    [Fact]
    public void FillSliderVolumeAndLensTweensEachReachTheirValue()
    {
        var image = host.AddComponent<FakeImage>();
        var slider = host.AddComponent<FakeSlider>();
        var source = host.AddComponent<AudioSource>();
        source.Volume = 0f;
        var lens = host.AddComponent<FakeLens>();

        image.FillTo(1f, 0.5f).SetEase(Ease.Linear);
        slider.ValueTo(40f, 0.5f).SetEase(Ease.Linear);
        source.VolumeTo(1f, 0.5f).SetEase(Ease.Linear);
        lens.OrthographicSizeTo(9f, 0.5f).SetEase(Ease.Linear);
        // The halfway values depend on the starting ones: fill, slider and volume begin at 0, and
        // the lens at 5, so that 5 + (9 - 5) * 0.5 = 7.
        Engine.Step();

        Assert.Equal(0.5f, image.FillAmount);
        Assert.Equal(20f, slider.Value);
        Assert.Equal(0.5f, source.Volume);
        Assert.Equal(7f, lens.OrthographicSize);

        Engine.Step();
        Assert.Equal([1f, 40f, 1f, 9f], new[] { image.FillAmount, slider.Value, source.Volume, lens.OrthographicSize });
    }

    [Fact]
    public void ANumberTweenHandsEveryStepToItsCallbackAndTheTargetFormIsKilledWithItsTarget()
    {
        var steps = new List<float>();
        Tweening.To(0f, 100f, 1f, steps.Add).SetEase(Ease.Linear);
        var label = host.AddComponent<Label>();
        Tweening.To(label, 0f, 10f, 1f, static (l, v) => l.Shown = v).SetEase(Ease.Linear);

        Engine.StepFrames(2);
        // Kills only the tweens that have the label as their target. Its value stays at the 5
        // reached after two frames, while the tween without a target goes on to 75 and 100.
        label.KillTweens();
        Engine.StepFrames(2);

        Assert.Equal([25f, 50f, 75f, 100f], steps);
        Assert.Equal(5f, label.Shown);
    }

    [Fact]
    public void AnAnchoredMoveMovesTheAnchoredPosition()
    {
        var rect = host.AddComponent<FakeRect>();
        rect.AnchoredPosition = new Vector2(0, 1024);
        // InOutBack swings past both ends on its way, and the second frame passes the 0.3 s
        // duration. The exact comparison with zero shows that neither the overshoot nor a rounding
        // error of the large start value remains.
        rect.AnchoredMoveTo(Vector2.Zero, 0.3f).SetEase(Ease.InOutBack);
        Engine.StepFrames(2);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    /// <summary>
    /// A component with nothing but a settable number, so that a tween can be bound to a target and
    /// later killed through it.
    /// </summary>
    public sealed class Label : Component
    {
        public float Shown { get; set; }
    }
}
