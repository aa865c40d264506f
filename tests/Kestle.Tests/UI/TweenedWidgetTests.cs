/*
 * Runs tweens on widgets and a virtual camera, then checks the values they end on. Each case
 * starts its tweens and steps the engine a little past their duration, so the assertions see
 * finished tweens.
 */
using System.Numerics;

namespace Kestle.Tests.UI;

/// <summary>The widgets as tween targets: a sliding panel, a fading image, a filling bar, a slider and a zoom.</summary>
public class TweenedWidgetTests : UiTest
{
    [Fact]
    public void AnAnchoredMoveSlidesAPanelAndItsChildrenFollow()
    {
        var panel = Element("Panel", Canvas.Transform, new Vector2(0, -1024), new Vector2(400, 300));
        var label = Element("Label", panel, Vector2.Zero, new Vector2(100, 20));

        panel.AnchoredMoveTo(Vector2.Zero, 0.3f);
        Engine.StepSeconds(0.35);

        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        // The label is centred in the panel, which ends at (500, 500), so its rectangle starts at
        // 500 - 50 and 500 - 10.
        Assert.Equal(new Rect(450, 490, 100, 20), UIGeometry.ScreenRect(label));
    }

    [Fact]
    public void FadeFillValueAndZoomTweensReachTheirEnds()
    {
        var image = Panel("Fader", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var bar = Panel("Bar", Canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        bar.FillAmount = 0;
        // Shares the bar's object but is given no fill image, so the fill tween and the value
        // tween can be checked separately.
        var slider = bar.GameObject.AddComponent<Slider>();
        var virtualCamera = new GameObject("Follow").AddComponent<VirtualCamera>();

        image.FadeTo(0, 0.5f);
        bar.FillTo(0.8f, 0.5f);
        slider.ValueTo(0.25f, 0.5f);
        virtualCamera.OrthographicSizeTo(12, 0.5f);
        Engine.StepSeconds(0.6);

        Assert.Equal(0f, image.Alpha);
        Assert.Equal(0.8f, bar.FillAmount, 4);
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal(12f, virtualCamera.OrthographicSize, 4);
    }
}
