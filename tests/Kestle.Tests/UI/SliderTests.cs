/*
 * Drives a 0..10 slider through its properties and through touches, and checks the value, the fill
 * image and the reported changes together. The constructor wires a filled image and a listener
 * that records into changes, which the cases then compare.
 */
using System.Numerics;

namespace Kestle.Tests.UI;

public class SliderTests : UiTest
{
    private readonly Slider slider;
    private readonly Image fill;
    private readonly List<float> changes = [];

    public SliderTests()
    {
        var track = Panel("Slider", Canvas.Transform, Vector2.Zero, new Vector2(200, 20));
        fill = Panel("Fill", track.Transform, Vector2.Zero, new Vector2(200, 20));
        fill.Type = ImageType.Filled;
        slider = track.GameObject.AddComponent<Slider>();
        slider.FillImage = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        // Added after the range is set, so that only what a case does itself is recorded.
        slider.OnValueChanged.AddListener(changes.Add);
    }

    /// <summary>
    /// The share is value / 10, taken after clamping and rounding: 6.6 becomes 7 and fills 0.7. NaN
    /// must not reach the value or the fill.
    /// </summary>
    [Theory]
    [InlineData(4f, false, 4f, 0.4f)]
    [InlineData(12f, false, 10f, 1f)]
    [InlineData(-3f, false, 0f, 0f)]
    [InlineData(6.6f, true, 7f, 0.7f)]
    [InlineData(float.NaN, false, 0f, 0f)]
    public void TheValueIsClampedToTheRangeRoundedWhenWholeAndShownByTheFill(float set, bool whole, float value, float share)
    {
        slider.WholeNumbers = whole;
        slider.Value = set;

        Assert.Equal(value, slider.Value, 4);
        Assert.Equal(share, slider.NormalizedValue, 4);
        Assert.Equal(share, fill.FillAmount, 4);
    }

    [Fact]
    public void ChangesAreReportedOnceAndSilentSetsAreNot()
    {
        slider.Value = 3;
        slider.Value = 3;
        slider.SetValueWithoutNotify(5);
        slider.MaxValue = 4; // clamps the value down, which is a change

        Assert.Equal([3f, 4f], changes);
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void PressingAndDraggingAcrossTheSliderSetsTheValue()
    {
        // The press alone gives (100 - 50) / 200 x 10 = 2.5, the first change; the drag ends at
        // 160 / 200 x 10 = 8.
        DragHold(At(-50, 0), At(60, 0), steps: 2);
        var dragged = slider.Value;
        Lift(At(60, 0));
        slider.Interactable = false;
        Tap(At(-100, 0));

        Assert.Equal(8f, dragged, 3);
        Assert.Equal(2.5f, changes[0], 3);
        Assert.Equal(8f, slider.Value, 3);
    }
}
