/*
 * Builds the scene that the launcher tests run in and gives them shared steps for starting,
 * playing and finishing a minigame. ConfigureScene declares the states and screens, then its Extra
 * callback creates the objects and fills in the launcher's fields. A test calls StartMinigames
 * first, then PlayUntilPrepared to go through a real floor event, and FinishPlay to reach the
 * reward panel. The cooldown constants feed both the launcher's set-up and the expected times in
 * the tests.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Minigames;

/// <summary>A minigame of the tests' own: counts its preparations; the test finishes it.</summary>
public sealed class TestMinigame : BaseMinigame, IIniting
{
    public int Inits;
    public int Prepared;

    public void OnInit() => Inits++;

    public override void Prepare()
    {
        // The base preparation runs first, so a throw there leaves Prepared unchanged.
        base.Prepare();
        Prepared++;
    }
}

/// <summary>
/// The floor with the launcher in a shared sub-state, its screen (curtain and reward panel), the fader, a floor camera,
/// and one minigame root for the printing state, whose system is <see cref="TestMinigame"/>.
/// </summary>
public abstract class MinigamesFloorTest : FloorTest
{
    /// <summary>
    /// Seconds before any minigame may launch again; StartMinigames also steps this long to get
    /// past the first wait.
    /// </summary>
    public const float DefaultCooldown = 10f;
    /// <summary>
    /// Longer than DefaultCooldown, so there is a span, from 10 to 30 seconds after a claim, in
    /// which the minigame's own timer alone blocks.
    /// </summary>
    public const float OwnCooldown = 30f;

    /// <summary>
    /// Null until the scene's Extra callback has run, so read it after StartMinigames.
    /// </summary>
    protected GameObject FloorCamera { get; private set; } = null!;

    protected GameObject MinigameRoot { get; private set; } = null!;

    protected MinigamesSystem Launcher => Bootstrap.GetSystem<MinigamesSystem>();

    protected TestMinigame Minigame => Bootstrap.GetSystem<TestMinigame>();

    protected MinigamesScreenUI Screen => UIManager.GetUIScreen<MinigamesScreenUI>();

    /// <summary>
    /// Each read builds a new list of the names recorded so far; a stored copy does not grow with
    /// later events.
    /// </summary>
    protected List<string> Events => [.. FakeAnalytics.Events.Select(e => e.Name)];

    /// <summary>Starts the floor; the tutorial is past the minigames' stage and the scene's first cooldown has run out.</summary>
    protected void StartMinigames(params Type[] moreSystems)
    {
        FakeAnalytics.Start();
        StartFloor([typeof(LoadingFadingSystem), .. moreSystems]);
        // The tutorial gate opens at stage 4, so 5 is past it.
        Player.TutorialStage = 5;
        Engine.StepSeconds(DefaultCooldown);
    }

    /// <summary>
    /// An override must call this base version first, then add to the same scene and gameplay
    /// state, or the launcher and its screens are missing.
    /// </summary>
    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Screen(EGamestate.MinigamesShared, typeof(MinigamesScreenUI), screen => BuildScreen((MinigamesScreenUI)screen));
        scene.Screen(EGamestate.FadingShared, typeof(FadingScreenUI), screen =>
            ((FadingScreenUI)screen).fadeImage = screen.Transform.GetChild(0).GameObject.AddComponent<Image>());
        scene.Screen(EGamestate.PrintingMinigame);
        scene.Screen(EGamestate.Shared, typeof(InterstitialBreakScreen), screen => BuildBreakScreen((InterstitialBreakScreen)screen));
        scene.State(EGamestate.MinigamesShared, typeof(MinigamesSystem)).WithScreens(EGamestate.MinigamesShared, EGamestate.FadingShared);
        // Both this state and gameplay end in MinigamesShared, so the launcher and its curtain
        // stay available on either side of the switch. The Allow calls open the way there and
        // back.
        scene.State(EGamestate.PrintingMinigame, typeof(TestMinigame)).Allow(EGamestate.Gameplay).WithEnd(EGamestate.MinigamesShared);
        gameplay.Allow(EGamestate.Gameplay, EGamestate.PrintingMinigame).WithEnd(EGamestate.MinigamesShared);
        // Runs as a callback because the systems looked up below must already exist.
        scene.Extra = () =>
        {
            FloorCamera = new GameObject("Floor Camera");
            var root = new GameObject("Minigames");
            root.AddComponent<MinigamesRoot>();
            MinigameRoot = new GameObject("Printing");
            MinigameRoot.Transform.SetParent(root.Transform);
            var minigame = MinigameRoot.AddComponent<MinigameComponent>();
            minigame.state = EGamestate.PrintingMinigame;
            // Prefix of the analytics names: "printing" leads to printing_minigame_started and
            // printing_minigame_completed.
            minigame.eventName = "printing";
            // Starts hidden, so a test that finds it active knows the launch switched it on.
            MinigameRoot.SetActive(false);
#pragma warning disable RS0030
            // RS0030 is the analyzer rule for banned APIs, switched off for these two lookups
            // alone.
            var launcher = EngineObject.FindFirstObjectByType<MinigamesSystem>()!;
            var system = EngineObject.FindFirstObjectByType<TestMinigame>()!;
#pragma warning restore RS0030
            launcher.defaultCooldown = DefaultCooldown;
            launcher.mainCamera = FloorCamera;
            launcher.advertName = "RV_Minigame";
            // The safes entry has a cooldown but no system, and no root is built for its state,
            // which lets a test try a launch that cannot go ahead. The FirebaseName values are the
            // keys under which remote cooldowns arrive.
            launcher.minigamesArray =
            [
                new MinigameData { Name = EGamestate.PrintingMinigame, FirebaseName = "MINIGAME_PRINTING_COOLDOWN", Cooldown = OwnCooldown, SystemTransform = system.GameObject },
                new MinigameData { Name = EGamestate.SafesMinigame, FirebaseName = "MINIGAME_SAFES_COOLDOWN", Cooldown = OwnCooldown },
            ];
        };
    }

    /// <summary>Launches the printing minigame through its floor event and steps until its play has begun.</summary>
    protected void PlayUntilPrepared()
    {
        // Goes through the normal gates, so cooldowns must be over and the floor free; a refused
        // launch fails at the assert below.
        StockpileComponent.OnDonatedItems.Invoke();
        // One second leaves room for the curtain, whose fade time is 0.3 seconds.
        Engine.StepSeconds(1);
        Assert.Equal(EGamestate.PrintingMinigame, Bootstrap.GetCurrentGamestate());
    }

    /// <summary>Finishes the play and lets the panel come up.</summary>
    protected void FinishPlay()
    {
        Minigame.Finish();
        // Long enough for the panel, yet well short of the three seconds after which the no-thanks
        // button appears.
        Engine.StepSeconds(0.5);
    }

    protected static bool IsUp(Button? button) => MinigamesScreenUI.IsUp(button);

    private static void BuildBreakScreen(InterstitialBreakScreen screen)
    {
        // Hidden at first, so the break screen counts as closed until a test opens it.
        var root = screen.Transform.GetChild(0).GameObject;
        root.SetActive(false);
        screen.button = UiParts.MakeButton("Claim", root.Transform);
    }

    private static void BuildScreen(MinigamesScreenUI screen)
    {
        // The parts hang under the screen's first child, which must exist before this runs.
        var root = screen.Transform.GetChild(0);
        screen.mainFadingImage = UiParts.Element("Curtain", root).GameObject.AddComponent<Image>();
        var panel = UiParts.Element("Panel", root);
        panel.AnchoredPosition = new Vector2(0, 100);
        screen.mainPanel = panel;
        screen.amountText = UiParts.Element("Amount", panel).GameObject.AddComponent<Text>();
        screen.adsButton = UiParts.MakeButton("Advert", panel);
        screen.claimButton = UiParts.MakeButton("Claim", panel);
        screen.nothanksButton = UiParts.MakeButton("No Thanks", panel);
        screen.freeAdText = UiParts.Element("Free", screen.adsButton.Transform).GameObject;
        screen.activeAdText = UiParts.Element("Active", screen.adsButton.Transform).GameObject;
        screen.inactiveAdText = UiParts.Element("Inactive", screen.adsButton.Transform).GameObject;
        screen.freeAdSprite = "button_free";
        screen.activeAdSprite = "button_video";
        screen.inactiveAdSprite = "button_gray";
        // Kept short so that the one-second steps in the tests cover a fade; raising it means
        // lengthening those steps.
        screen.fadeTime = 0.3f;
    }
}
