using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Monetisation.Support;

/// <summary>
/// Base of the ads hub's tests: a scene with Gameplay and Pause, both ending with the Common state (the hub, the
/// rate prompt) and the NoConnection state, the ad-break and no-connection screens, the countdown label, fake
/// fullscreen ads and a fake remote configuration with analytics.
/// </summary>
public abstract class AdsHubTest : GameTest
{
    protected AdsHubTest() => SdkSystem.Ads = Ads;

    protected FakeHubAds Ads { get; } = new();

    protected SdkSystem Hub => SdkSystem.i!;

    protected PlayerData Player { get; private set; } = null!;

    protected GameData Game { get; private set; } = null!;

    protected UITimer Timer { get; private set; } = null!;

    protected InterstitialBreakScreen BreakScreen => UIManager.GetUIScreen<InterstitialBreakScreen>();

    protected NoConnectionScreenUI NoConnectionScreen => UIManager.GetUIScreen<NoConnectionScreenUI>();

    protected static FakeRemoteConfig Remote => FakeRemoteConfig.Instance;

    /// <summary>The countdown label's text while it shows, else null.</summary>
    protected string? Countdown => Timer.GameObject.ActiveSelf ? Timer.timerText!.Value : null;

    public override void Dispose()
    {
        base.Dispose();
        TestServices.Stop();
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts the services and the scene; <paramref name="prepare"/> edits the fresh saved record before the hub's first frame.</summary>
    protected void StartHub(Action<PlayerData>? prepare = null)
    {
        FakeRemoteConfig.Start();
        var scene = new TestScene();
        scene.StartOrder.Clear();
        scene.StartOrder.Add(EGamestate.Gameplay);
        scene.Screen(EGamestate.Gameplay).Screen(EGamestate.Pause);
        scene.Screen(EGamestate.Shared, typeof(InterstitialBreakScreen), screen => BuildBreakScreen((InterstitialBreakScreen)screen));
        scene.Screen(EGamestate.NoConnection, typeof(NoConnectionScreenUI), screen => BuildNoConnectionScreen((NoConnectionScreenUI)screen));
        scene.State(EGamestate.Gameplay, typeof(SystemA)).Allow(EGamestate.Gameplay, EGamestate.Pause).WithEnd(EGamestate.Common, EGamestate.NoConnection);
        scene.State(EGamestate.Pause).Allow(EGamestate.Pause, EGamestate.Gameplay).WithEnd(EGamestate.Common, EGamestate.NoConnection);
        scene.State(EGamestate.Common, typeof(SdkSystem), typeof(RatingSystem));
        scene.State(EGamestate.NoConnection, typeof(NoConnectionSystem));
        scene.Start(Engine);
        var recorder = Bootstrap.GetSystem<SystemA>();
        Player = recorder.Player;
        Game = recorder.Game;
        prepare?.Invoke(Player);
        var timer = new GameObject("Timer");
        timer.SetActive(false);
        Timer = timer.AddComponent<UITimer>();
        Timer.timerText = timer.AddComponent<Text>();
        Hub.uiTimer = Timer;
    }

    /// <summary>A fetch succeeds with these values; steps past the handlers' sibling waits.</summary>
    protected void Fetch(params (string Key, string Value)[] values)
    {
        Remote.Succeed(values);
        Engine.StepSeconds(0.25);
    }

    /// <summary>The values that let an ad break start once the tutorial is past its second step.</summary>
    protected static readonly (string, string)[] AdsOn = [("INTERSTITIALS_ACTIVE", "true")];

    private static void BuildBreakScreen(InterstitialBreakScreen screen)
    {
        var root = screen.Transform.GetChild(0).GameObject;
        root.SetActive(false);
        screen.rewardText = root.AddComponent<Text>();
        var button = new GameObject("Claim");
        button.Transform.SetParent(root.Transform, false);
        screen.button = button.AddComponent<Button>();
    }

    private static void BuildNoConnectionScreen(NoConnectionScreenUI screen)
    {
        screen.getScreenFromChild = false;
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(screen.Transform, false);
        screen.mainPanel = panel.AddComponent<RectTransform>();
    }
}
