/*
 * Sets up timed boosts for the derived tests and drives them through the screen's buttons.
 * StartBoosts starts the floor, whose scene is prepared by ConfigureScene: it registers the screen
 * and hands Definitions and MaxBoosts to the system. Changes to either must therefore come before
 * StartBoosts. After it, Offer puts an entry in the list and Run goes on to a running boost.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Boosts;

/// <summary>
/// Floor tests of timed boosts: the walking floor with the boosts system, its screen built in code (the list's holder,
/// an entry template, the detail panel) and one definition per kind.
/// </summary>
public abstract class BoostsFloorTest : CarrierFloorTest
{
    protected BoostsSystem Boosts => Bootstrap.GetSystem<BoostsSystem>();

    protected BoostsScreenUI BoostsScreen => UIManager.GetUIScreen<BoostsScreenUI>();

    /// <summary>Definitions handed to the system before it initializes; a test may change them before <see cref="StartBoosts"/>.</summary>
    protected List<ScriptableBoost> Definitions { get; } =
    [
        Definition(EBoostType.SuperSpeed, time: 30, cooldown: 60, passive: true),
        Definition(EBoostType.SuperIncome, time: 90, cooldown: 120, passive: true, modifier: 3),
        Definition(EBoostType.PrintingPower, time: 30, cooldown: 60, modifier: 2),
        Definition(EBoostType.SkipLoanTimers, time: 30, cooldown: 60),
        Definition(EBoostType.UnlimitedCapacity, time: 20, cooldown: 60, passive: true),
    ];

    /// <summary>
    /// Copied to the system while the scene is built, so a value set after StartBoosts has no
    /// effect.
    /// </summary>
    protected int MaxBoosts { get; set; } = 2;

    /// <summary>
    /// A modifier of 0 marks a kind without one. The names all derive from the kind: SuperIncome
    /// gets the remote name SUPERINCOME, which starts keys such as SUPERINCOME_TIME, and the text
    /// key boost.SuperIncome.
    /// </summary>
    protected static ScriptableBoost Definition(EBoostType kind, float time, float cooldown, bool passive = false, int modifier = 0) => new()
    {
        Type = kind,
        Time = time,
        Cooldown = cooldown,
        IsPassive = passive,
        IsUsingModifier = modifier > 0,
        Modifier = modifier,
        EventName = kind.ToString().ToLowerInvariant(),
        RemoteName = kind.ToString().ToUpperInvariant(),
        BoostIcon = "boost_" + kind,
        NameKey = "boost." + kind,
        DescriptionKey = "boost." + kind + ".desc",
    };

    /// <summary>Starts the walking floor with the boosts system and its screen.</summary>
    protected void StartBoosts(params Type[] moreSystems)
    {
        TestServices.Start(typeof(FakeAnalytics));
        StartWalkingFloor([typeof(BoostsSystem), .. moreSystems]);
    }

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Screen(EGamestate.Boosts, typeof(BoostsScreenUI), screen => BuildScreen((BoostsScreenUI)screen));
        gameplay.WithScreens(EGamestate.Boosts);
        // A hook that is already set is kept and run first; plain assignment would lose its
        // set-up.
        var earlier = scene.Extra;
        scene.Extra = () =>
        {
            earlier?.Invoke();
            var system = EngineObject.FindFirstObjectByType<BoostsSystem>()!;
            // The array is new but holds the same definition objects, so values that the system
            // tunes later can be read from Definitions.
            system.boostsArray = [.. Definitions];
            system.advertName = "RV_Boost";
            system.maxBoosts = MaxBoosts;
            system.boostCooldown = 30f;
        };
    }

    /// <summary>Offers the kind now, past the one-second spacing of offers.</summary>
    protected BoostPanelUI Offer(EBoostType kind, bool ignoringLimit = true)
    {
        Engine.StepSeconds(1.05);
        // Ignoring the limit by default lets a test line up more kinds than MaxBoosts. A refusal
        // for any other reason stops the test here, before the panel is looked up.
        Assert.True(Boosts.AddBoost(kind, ignoringLimit), $"{kind} offered");
        return Boosts.GetAccessiblePanels()[kind];
    }

    /// <summary>Offers and starts the kind through its free first activation.</summary>
    protected BoostPanelUI Run(EBoostType kind)
    {
        var entry = Offer(kind);
        // Pressing the entry opens the detail panel only while the kind's free activation is
        // unused. Afterwards it asks for a video, so Run cannot start the same kind a second time.
        entry.button!.Press();
        Assert.True(BoostsScreen.IsPanelShown());
        BoostsScreen.activateButton!.Press();
        Assert.Contains(kind, Game.ActiveBoosts);
        return entry;
    }

    private static void BuildScreen(BoostsScreenUI screen)
    {
        // The parts hang below the screen's first child, which has to exist before this is called.
        var root = screen.Transform.GetChild(0);
        screen.boostHolder = UiParts.Element("Holder", root);
        screen.boostTemplate = MakeEntryTemplate(root);
        var panel = UiParts.Element("Panel", root);
        screen.mainPanel = panel;
        screen.bigIcon = UiParts.Element("Icon", panel).GameObject.AddComponent<Image>();
        screen.nameText = UiParts.Element("Name", panel).GameObject.AddComponent<Text>();
        screen.descText = UiParts.Element("Description", panel).GameObject.AddComponent<Text>();
        screen.activateButton = UiParts.MakeButton("Activate", panel);
        screen.refuseButton = UiParts.MakeButton("Refuse", panel);
    }

    private static GameObject MakeEntryTemplate(Transform root)
    {
        var template = UiParts.Element("Entry", root);
        // Switched off before BoostPanelUI is added, so the component joins an inactive object
        // while its button, icons and texts are still unset.
        template.GameObject.SetActive(false);
        var entry = template.GameObject.AddComponent<BoostPanelUI>();
        var body = UiParts.Element("Body", template);
        entry.backgroundPanel = body;
        entry.defaultBoostPosition = new Vector2(120f, 0f);
        entry.button = UiParts.MakeButton("Button", body);
        entry.leftIcon = UiParts.Element("Left", body).GameObject.AddComponent<Image>();
        entry.rightIcon = UiParts.Element("Right", body).GameObject.AddComponent<Image>();
        entry.smallIconHolder = UiParts.Element("Badge", body);
        // The image sits on the holder itself, as the time text does below, so switching the
        // holder off hides its content too.
        entry.smallIcon = entry.smallIconHolder.GameObject.AddComponent<Image>();
        entry.exclamationIconSprite = "icon_new";
        entry.advertIconSprite = "icon_ad";
        entry.timeTextHolder = UiParts.Element("Time", body);
        entry.timeText = entry.timeTextHolder.GameObject.AddComponent<Text>();
        return template.GameObject;
    }
}
