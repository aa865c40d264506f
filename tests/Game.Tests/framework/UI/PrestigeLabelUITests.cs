/*
 * Checks the prestige label, whose text counts toward a new amount while its bar fills faster.
 * Make wires a widget to its own text and image; tests then update it and step time.
 */
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.UI;

public sealed class PrestigeLabelUITests : GameTest
{
    private (PrestigeLabelUI Widget, Text Label, Image Fill) Make()
    {
        var widget = new GameObject("Prestige Label").AddComponent<PrestigeLabelUI>();
        widget.label = new GameObject("Label").AddComponent<Text>();
        widget.fillImage = new GameObject("Fill").AddComponent<Image>();
        return (widget, widget.label, widget.fillImage);
    }

    [Fact]
    public void TheShownAmountCountsToTheCurrentOneAndTheBarFollowsQuicker()
    {
        var (widget, label, fill) = Make();
        // A forced update shows its result at once, without a frame in between: 1000 / 4000 fills
        // a quarter.
        widget.UpdateInformation(1000f, 4000f, forced: true);
        Assert.Equal("1.0K/4.0K", label.Value);
        Assert.Equal(0.25f, fill.FillAmount, 3);

        widget.UpdateInformation(3000f, 4000f, forced: false);
        Engine.StepSeconds(0.3);
        Assert.Equal(0.75f, fill.FillAmount, 3);
        // At 0.3 seconds the bar has arrived while the number is still strictly between old and
        // new.
        Assert.InRange(widget.ShownAmount, 1001f, 2999f);
        Engine.StepSeconds(0.6);

        Assert.Equal("3.0K/4.0K", label.Value);
    }

    [Fact]
    public void ACompletedLabelIgnoresUpdates()
    {
        var (widget, label, _) = Make();
        widget.UpdateInformation(500f, 500f, forced: true);
        // Set after the first update, since a completed label refuses even forced ones.
        widget.isComplete = true;

        widget.UpdateInformation(0f, 9000f, forced: true);
        Engine.StepSeconds(1);

        Assert.Equal("500/500", label.Value);
    }
}
