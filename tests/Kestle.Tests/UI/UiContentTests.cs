/*
 * Loads a scene written as JSON from a temporary content folder and checks the interface built
 * from it. The constructor fixes the screen at 540 x 960 and makes the folder a resource root; the
 * test writes the scene, loads it, compares places and field values, then taps through the input
 * feed. The resource roots are shared static state, so they are reset both before and after the
 * test.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.UI;

/// <summary>An interface written as content: rect fields, a scaled canvas, a button and a label load and route.</summary>
public sealed class UiContentTests : EngineTest
{
    private readonly TemporaryFolder content = new();

    public UiContentTests()
    {
        Screen.SetSize(540, 960);
        Kestle.Resources.Reset();
        Kestle.Resources.AddRoot(content.Path);
    }

    public override void Dispose()
    {
        // The root is dropped before its folder is deleted, so the resources are not left pointing
        // at a missing path.
        Kestle.Resources.Reset();
        content.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ALoadedCanvasPlacesItsElementsByTheirRectFieldsAndRoutesTaps()
    {
        content.Write("Scenes/Hud.json",
            """
            {"kind":"scene","objects":[
              {"name":"EventSystem","components":[{"type":"EventSystem"}]},
              {"name":"Hud","components":[{"type":"RectTransform"},{"type":"CanvasScaler"},{"type":"Canvas"}],
               "children":[
                 {"name":"Buy","position":[7,7,0],"components":[
                   {"type":"RectTransform","fields":{"anchorMin":[1,0],"anchorMax":[1,0],"pivot":[1,0],"anchoredPosition":[-40,40],"sizeDelta":[200,100]}},
                   {"type":"Image","fields":{"sprite":"button_green","color":"#00FF00"}},
                   {"type":"Button"}],
                  "children":[{"name":"Price","components":[
                    {"type":"RectTransform","fields":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}},
                    {"type":"Text","fields":{"text":"<b>250</b>","alignment":"MiddleCenter","raycastTarget":false}}]}]}]}]}
            """);
        var roots = ContentLoader.LoadSceneObjects("Scenes/Hud");
        // Roots come in the order of the file, so index 1 is Hud, after the EventSystem.
        var buy = roots[1].Transform.Find("Buy")!.GameObject;
        var clicks = 0;
        buy.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);

        var price = buy.Transform.Find("Price")!.GetComponent<Text>()!;
        // At half scale the 200 x 100 button is 100 x 50. Its bottom right corner sits 20 left of
        // and 20 above the screen's corner (540, 0), so x runs from 420 to 520. The position
        // [7,7,0] has no effect on this.
        Assert.Equal(new Rect(420, 20, 100, 50), UIGeometry.ScreenRect(buy.GetComponent<RectTransform>()!)); // half scale
        Assert.Equal(new Rect(420, 20, 100, 50), price.ScreenRect);
        Assert.Equal(("<b>250</b>", "250"), (price.Value, price.PlainText));
        Assert.Equal(("button_green", Color.Green), (buy.GetComponent<Image>()!.Sprite, buy.GetComponent<Image>()!.Color));

        // The point is the middle of the button, which the label also covers; the label has
        // raycastTarget off.
        Kestle.Input.Feed.TouchBegan(0, new Vector2(470, 45));
        Engine.Step();
        Kestle.Input.Feed.TouchEnded(0, new Vector2(470, 45));
        Engine.Step();
        Assert.Equal(1, clicks);
    }
}
