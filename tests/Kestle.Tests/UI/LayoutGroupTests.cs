/*
 * Checks how vertical and horizontal layout groups size and place their children, by comparing
 * screen rectangles with hand-computed ones. Each case adds a group component to the same 300 x
 * 400 element, creates children under it and reads their corners through TopLeft. A build comes
 * either from a direct Rebuild call or from stepping the engine, which exercises the group's own
 * detection of changes.
 */
using System.Numerics;

namespace Kestle.Tests.UI;

public class LayoutGroupTests : UiTest
{
    private readonly RectTransform group;

    public LayoutGroupTests() => group = Element("Group", Canvas.Transform, Vector2.Zero, new Vector2(300, 400));

    /// <summary>
    /// The start position (123, 456) matches no expected result, so a child that the layout failed
    /// to place shows up in the assertions.
    /// </summary>
    private RectTransform Child(string name, float width, float height) =>
        Element(name, group, new Vector2(123, 456), new Vector2(width, height));

    /// <summary>Upper-left corners in screen pixels; the group spans x 350..650 and y 300..700.</summary>
    private static (float X, float Y) TopLeft(RectTransform rect)
    {
        var screen = UIGeometry.ScreenRect(rect);
        // Screen y grows upwards, so the top edge is YMax and a child further down a stack has the
        // smaller y.
        return (screen.X, screen.YMax);
    }

    [Fact]
    public void AVerticalGroupStacksItsChildrenDownInsideThePaddingWithSpacing()
    {
        var layout = group.GameObject.AddComponent<VerticalLayoutGroup>();
        // The first argument is the left padding and the third the top one: A lands at 350 + 10 =
        // 360 and 700 - 20 = 680, and B's top at 680 - 50 - 5 = 625.
        layout.Padding = new Padding(10, 0, 20, 0);
        layout.Spacing = 5;
        var a = Child("A", 100, 50);
        var b = Child("B", 80, 30);
        b.Pivot = new Vector2(0, 0); // a pivot of its own does not move it

        layout.Rebuild();

        Assert.Equal((360f, 680f), TopLeft(a));
        Assert.Equal((360f, 625f), TopLeft(b));
        Assert.Equal(new Vector2(80, 30), b.Size);
    }

    /// <summary>
    /// The run is 60 + 10 + 60 = 130 wide, so it starts at 350 + (300 - 130) / 2 = 435 when centred
    /// and at 650 - 130 = 520 when right-aligned. First is 50 high, which puts its top at 500 + 25
    /// = 525 or 300 + 50 = 350.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 350f, 700f)]
    [InlineData(TextAnchor.MiddleCenter, 435f, 525f)]
    [InlineData(TextAnchor.LowerRight, 520f, 350f)]
    public void AHorizontalGroupPlacesTheRunByItsAlignment(TextAnchor alignment, float x, float y)
    {
        var layout = group.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = alignment;
        layout.Spacing = 10;
        var first = Child("First", 60, 50);
        var second = Child("Second", 60, 30);

        layout.Rebuild();

        Assert.Equal((x, y), TopLeft(first));
        Assert.Equal(x + 70, TopLeft(second).X);
    }

    [Fact]
    public void ControlledSizesShareTheLineAndFillAcrossIt()
    {
        var layout = group.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = layout.ChildForceExpandWidth = true;
        layout.ChildControlHeight = true;
        layout.Padding = new Padding(0, 0, 10, 10);
        // Two gaps of 30 leave 300 - 60 = 240, or 80 for each of the three children; the vertical
        // padding leaves 400 - 20 = 380 across the line. Each child starts 80 + 30 = 110 after the
        // one before.
        layout.Spacing = 30;
        var a = Child("A", 5, 5);
        var b = Child("B", 5, 5);
        var c = Child("C", 5, 5);

        layout.Rebuild();

        Assert.All([a, b, c], child => Assert.Equal(new Vector2(80, 380), child.Size));
        Assert.Equal(new[] { 350f, 460f, 570f }, new[] { TopLeft(a).X, TopLeft(b).X, TopLeft(c).X });
    }

    [Fact]
    public void AFittingGroupGrowsToHoldItsChildren()
    {
        group.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        group.Pivot = new Vector2(0.5f, 1);
        var layout = group.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.FitContent = true;
        layout.Padding = new Padding(0, 0, 5, 5);
        layout.Spacing = 10;
        for (var i = 0; i < 4; i++)
            Child($"Row{i}", 300, 100);

        layout.Rebuild();

        // 5 + 4 x 100 + 3 x 10 + 5 = 440, more than the 400 the group starts with.
        Assert.Equal(440f, group.Size.Y);
    }

    [Fact]
    public void TheGroupRebuildsByItselfAfterAChildIsAddedHiddenOrResized()
    {
        var layout = group.GameObject.AddComponent<VerticalLayoutGroup>();
        var a = Child("A", 100, 50);
        Engine.Step();
        var b = Child("B", 100, 50);
        Engine.Step();
        // Kept in a local because later steps move B again: to 700 once the hidden A takes no
        // room, then to 700 - 80 = 620 below the enlarged A.
        var added = TopLeft(b);
        a.GameObject.SetActive(false);
        Engine.Step();
        var hidden = TopLeft(b);
        a.GameObject.SetActive(true);
        a.SizeDelta = new Vector2(100, 80);
        Engine.Step();

        Assert.Equal((350f, 650f), added);
        Assert.Equal((350f, 700f), hidden);
        Assert.Equal((350f, 620f), TopLeft(b));
        Assert.True(layout.IsActiveAndEnabled);
    }

    [Fact]
    public void TheGroupRebuildsByItselfAfterItsChildrenAreReorderedOrRepivotedOrItIsResized()
    {
        group.GameObject.AddComponent<VerticalLayoutGroup>().ChildControlWidth = true;
        var a = Child("A", 100, 50);
        var b = Child("B", 100, 50);
        Engine.Step();
        b.Transform.SetAsFirstSibling();
        Engine.Step();
        var reordered = (TopLeft(b), TopLeft(a));
        // The anchored position stays as it is, so a new pivot alone would shift the rectangle by
        // half its size; the next build has to bring the corner back to (350, 700).
        b.Pivot = new Vector2(0, 1);
        Engine.Step();
        var repivoted = TopLeft(b);
        group.SizeDelta = new Vector2(200, 400);
        Engine.Step();

        Assert.Equal(((350f, 700f), (350f, 650f)), reordered);
        Assert.Equal((350f, 700f), repivoted);
        Assert.Equal(200f, a.Size.X);
        // An unchanged frame keeps what the last build placed.
        Engine.Step();
        Assert.Equal(200f, b.Size.X);
    }

    [Fact]
    public void ANestedGroupResizedByItsParentGroupSettlesInTheSameFrame()
    {
        var row = Child("Row", 100, 50);
        var inner = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        inner.ChildControlWidth = inner.ChildForceExpandWidth = true;
        var cells = new[] { Element("A", row, Vector2.Zero, new Vector2(5, 5)), Element("B", row, Vector2.Zero, new Vector2(5, 5)) };
        // Settles the nested group at the row's first width of 100, so that the later widening is
        // a change it has to pick up.
        Engine.Step();
        // Enabled after the nested group, so it rebuilds after it.
        group.GameObject.AddComponent<VerticalLayoutGroup>().ChildControlWidth = true;

        // This one step has to widen the row from 100 to 300 and then split it again into two
        // cells of 150, at x 350 and 500.
        Engine.Step();

        Assert.Equal(300f, row.Size.X);
        Assert.All(cells, cell => Assert.Equal(150f, cell.Size.X));
        Assert.Equal(new[] { 350f, 500f }, cells.Select(cell => TopLeft(cell).X));
    }

    [Fact]
    public void ReverseArrangementLinesTheChildrenUpFromTheLastSibling()
    {
        var layout = group.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ReverseArrangement = true;
        var a = Child("A", 100, 50);
        var b = Child("B", 100, 50);

        // B, the last sibling, takes the top at 700 and A follows at 700 - 50 = 650.
        layout.Rebuild();

        Assert.Equal(700f, TopLeft(b).Y);
        Assert.Equal(650f, TopLeft(a).Y);
    }
}
