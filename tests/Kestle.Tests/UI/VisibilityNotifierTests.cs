/*
 * Checks when a VisibilityNotifier reports a change, against a viewport element and against the
 * whole screen. Each test moves the item or resizes the screen, steps the engine so that the
 * notifier can look again, and then compares the list of reports. A report comes at the first step
 * and afterwards only on a change.
 */
using System.Numerics;

namespace Kestle.Tests.UI;

public class VisibilityNotifierTests : UiTest
{
    /// <summary>Hides its graphic while off screen, as a list item culled for speed does.</summary>
    private sealed class CulledItem : Behaviour, IVisibilityHandler
    {
        public List<bool> Told { get; } = [];

        public void OnVisibilityChanged(bool visible)
        {
            Told.Add(visible);
            GetComponent<Image>()!.Enabled = visible;
        }
    }

    [Fact]
    public void AnItemIsToldWhenItLeavesAndReentersItsViewport()
    {
        var viewport = Element("Viewport", Canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        var item = Panel("Item", viewport, Vector2.Zero, new Vector2(200, 50));
        var notifier = item.GameObject.AddComponent<VisibilityNotifier>();
        notifier.Viewport = viewport;
        var culled = item.GameObject.AddComponent<CulledItem>();

        Engine.Step();
        // The viewport ends at 100 above its centre and the item is 50 high, so here it spans 125
        // to 175 and is reported hidden.
        item.RectTransform.AnchoredPosition = new Vector2(0, 150); // half outside: still visible
        Engine.Step();
        item.RectTransform.AnchoredPosition = new Vector2(0, 125); // touching the edge only
        Engine.Step();
        // At 125 the item spans 100 to 150. Sharing only an edge does not count as visible, so no
        // new report comes and the image stays disabled.
        var offEdge = item.Enabled;
        // Now it spans 65 to 115 and overlaps. The notifier reports this although CulledItem has
        // disabled the image.
        item.RectTransform.AnchoredPosition = new Vector2(0, 90);
        Engine.Step();

        Assert.False(offEdge);
        Assert.Equal([true, false, true], culled.Told);
        Assert.True(notifier.IsVisible);
    }

    [Fact]
    public void WithoutAViewportTheScreenIsTheArea()
    {
        var item = Panel("Item", Canvas.Transform, new Vector2(700, 0), new Vector2(100, 100));
        var notifier = item.GameObject.AddComponent<VisibilityNotifier>();
        var told = new List<bool>();
        notifier.VisibilityChanged += told.Add;

        // The item spans 1150 to 1250 on a screen 1000 wide. At 2000 wide the canvas centre moves
        // to 1000, the item spans 1650 to 1750, and it is reported visible.
        Engine.Step();
        Screen.SetSize(2000, 1000);
        Engine.Step();

        Assert.Equal([false, true], told);
    }
}
