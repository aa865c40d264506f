/*
 * Tests the hidden debug panel, which opens and closes when a touch stroke passes through the
 * screen corners in a set order. The parser is checked directly, and the panel through Make, which
 * builds one on a live engine, and Stroke, which feeds it touch points. The points are fixed pixel
 * positions that fit the screen size set in the constructor, so both must change together.
 */
using System.Numerics;
using Kestle;
using Velmora.Ostrel;

namespace Sdk.Tests.Tester;

public sealed class TesterGUITests : IDisposable
{
    private readonly Engine engine = new(new SimulatedClock(1.0 / 60.0));
    private readonly LogCapture log = Debug.Capture();

    /// <summary>
    /// The corner points below assume this 1000 by 2000 screen.
    /// </summary>
    public TesterGUITests() => Screen.SetSize(1000, 2000);

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
        // The panel keeps static state, which would otherwise carry over into the next test.
        TesterGUI.ResetStatics();
    }

    /// <summary>
    /// Aliases are normalised, so "ur" becomes "TR" and "DR" becomes "BR". One bad code such as
    /// "XX" empties the whole result instead of being skipped.
    /// </summary>
    [Theory]
    [InlineData("tl;ur;DR;bl;TL", new[] { "TL", "TR", "BR", "BL", "TL" }, null)]
    [InlineData("TL;TR;BR;BL;TL;", new[] { "TL", "TR", "BR", "BL", "TL" }, null)]
    [InlineData("", new string[0], TesterSequence.EmptyError)]
    [InlineData("TL;XX;BR", new string[0], TesterSequence.InvalidError)]
    public void TheSequenceTakesAliasesCaseAndATrailingSemicolonAndAnUnusableOneIsAnError(string sequence, string[] codes, string? error)
    {
        Assert.Equal(codes, TesterSequence.Parse(sequence, out var problem));
        Assert.Equal(error, problem);
    }

    [Fact]
    public void OneStrokeThroughTheCornersInOrderOpensThePanelEvenAfterExtraCornersAndTheSameStrokeClosesIt()
    {
        var tester = Make();
        // Lacks the closing top-left corner, so the panel must stay hidden.
        Stroke(tester, BottomRight, TopLeft, TopRight, BottomRight, BottomLeft, Middle, BottomLeft);
        Assert.True(tester.Hidden);

        // Starts with a stray corner, yet ends in the complete TL, TR, BR, BL, TL order, which is
        // enough to open the panel.
        Stroke(tester, BottomRight, TopLeft, Middle, TopLeft, TopRight, BottomRight, BottomLeft, TopLeft);
        Assert.False(tester.Hidden);
        Assert.True(tester.Buttons["Show Video"].GameObject.ActiveInHierarchy);

        Stroke(tester, TopLeft, TopRight, BottomRight, BottomLeft, TopLeft);
        Assert.True(tester.Hidden);
    }

    [Fact]
    public void ACornerHeldTwiceCountsOnceAndANewStrokeForgetsTheLastOne()
    {
        var tester = Make();
        // Four touch points give two codes: a finger resting in a corner reports it repeatedly,
        // and neighbouring repeats collapse into one.
        Stroke(tester, TopLeft, TopLeft, TopRight, TopRight);
        Assert.Equal(["TL", "TR"], tester.InputSequence);

        // Together with the previous stroke this would contain the codes TL, TR, BR, BL, TL; the
        // panel stays hidden because each stroke begins from nothing.
        Stroke(tester, BottomRight, BottomLeft, TopLeft);
        Assert.True(tester.Hidden);
        Assert.Equal(["BR", "BL", "TL"], tester.InputSequence);
    }

    [Fact]
    public void AnInvalidSequenceLogsOnceAndThePanelNeverOpens()
    {
        var tester = Make("TL;nope");
        Stroke(tester, TopLeft, TopRight, BottomRight, BottomLeft, TopLeft);

        Assert.True(tester.Hidden);
        // Compares the complete error list, so an error repeated for each of the five touches
        // would fail here.
        Assert.Equal([TesterSequence.InvalidError], log.Messages(LogSeverity.Error));
    }

    /// <summary>
    /// Y grows upwards: the top corners lie at 1950 of 2000, and each corner point is 50 pixels in
    /// from its edges.
    /// </summary>
    private static readonly Vector2 TopLeft = new(50, 1950);
    private static readonly Vector2 TopRight = new(950, 1950);
    private static readonly Vector2 BottomLeft = new(50, 50);
    private static readonly Vector2 BottomRight = new(950, 50);
    private static readonly Vector2 Middle = new(500, 1000);

    private TesterGUI Make(string sequence = "TL;TR;BR;BL;TL")
    {
        var host = new GameObject("Tester");
        // The host stays inactive until Sequence is assigned, so code that runs on activation
        // finds the requested sequence. The engine step then lets the component start before
        // touches arrive.
        host.SetActive(false);
        var tester = host.AddComponent<TesterGUI>();
        tester.Sequence = sequence;
        host.SetActive(true);
        engine.Step();
        return tester;
    }

    private static void Stroke(TesterGUI tester, params Vector2[] points)
    {
        // Marks the beginning of a new stroke; without it the points would continue the previous
        // one.
        tester.ResetTracking();
        foreach (var point in points)
            tester.TrackTouch(point);
    }
}
