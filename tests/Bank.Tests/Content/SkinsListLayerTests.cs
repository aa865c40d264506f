using System.Numerics;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Content;

/// <summary>
/// The skins list lies over the floor's screens (a loan desk's bubble follows its desk anywhere on the screen) and
/// under the modal ones, for drawing and for taps, and comes and goes with the screen of play.
/// </summary>
public sealed class SkinsListLayerTests : LoadedGameTest
{
    private const int Finger = 3;

    /// <summary>Found while it is shown: a hidden object is found by no search.</summary>
    private readonly SkinsPanelUI List;

    public SkinsListLayerTests() => List = EngineObject.FindFirstObjectByType<SkinsPanelUI>()!;

    [Fact]
    public void ATapWhereALoanBubbleAndTheOpenListMeetGoesToTheListAndWithTheListShutToTheBubble()
    {
        List.Open();
        Session.Engine.Step();
        var at = UIGeometry.ScreenRect(List.closeButton!.RectTransform).Center;
        var bubble = PlaceLoanBubble(at);
        var bubbleTaps = 0;
        bubble.OnClick.AddListener(() => bubbleTaps++);

        Tap(at);
        Assert.False(List.IsOpen());
        Assert.Equal(0, bubbleTaps);

        Tap(at);
        Assert.Equal(1, bubbleTaps);
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void AModalScreenLiesOverTheOpenList()
    {
        List.Open();
        var adBreak = UIManager.GetUIScreen<InterstitialBreakScreen>();
        adBreak.Init(InterstitialBreakScreen.PaidReward, "test");
        Session.Engine.Step();
        var at = UIGeometry.ScreenRect(List.closeButton!.RectTransform).Center;

        var drawn = new List<Graphic>();
        UIGraphics.CollectInDrawOrder(drawn);
        Assert.True(drawn.IndexOf(adBreak.screen!.GetComponent<Image>()!) > drawn.IndexOf(List.panel!.GetComponent<Image>()!));
        Assert.True(UIGraphics.Raycast(at)!.Transform.IsChildOf(adBreak.Transform), "the ad break takes a tap over the list");
        Tap(at);
        Assert.True(List.IsOpen());
    }

    [Fact]
    public void TheListIsHiddenAndShownWithTheScreenOfPlay()
    {
        List.Open();
        UIManager.OpenScreen(EGamestate.Pause);
        Assert.False(List.GameObject.ActiveInHierarchy);

        UIManager.OpenScreen(EGamestate.Gameplay);
        Assert.True(List.GameObject.ActiveInHierarchy);
        Assert.True(List.IsOpen());
    }

    /// <summary>A loan desk's count-down bubble on the loans screen, centred on <paramref name="at"/>.</summary>
    private Button PlaceLoanBubble(Vector2 at)
    {
        var template = Bootstrap.GetSystem<LoansSystem>().cooldownTemplate!;
        var bubble = EngineObject.Instantiate(template, UIManager.GetUIScreen<LoansScreenUI>().GetTimersHolder());
        bubble.SetActive(true);
        bubble.Transform.Position = new Vector3(at.X, at.Y, bubble.Transform.Position.Z);
        Session.Engine.Step();
        return bubble.GetComponent<Button>()!;
    }

    private void Tap(Vector2 at)
    {
        Input.Feed.TouchBegan(Finger, at);
        Session.Engine.Step();
        Input.Feed.TouchEnded(Finger, at);
        Session.Engine.StepFrames(2);
    }
}
