/*
 * Prepares a floor on which robberies happen only when a test asks for one, and records what they
 * do. A test calls StartRobbery first, then places safes, posts or guards, starts an attempt and
 * steps the engine to the moment it wants to check. The handlers hooked up in StartRobbery fill
 * the timeline and the deduction lists, with event times counted from the robbery's beginning.
 * Robber templates stay under an inactive parent, so just their copies take part in the game.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Robbery;

/// <summary>
/// Floor tests of robberies: the walking floor with the robbery, security and danger systems and their screens, robber
/// templates, the street's entry and exit points, and builders for looted safes, bandit posts, guards and hostages.
/// The robbery's events are logged with their game time.
/// </summary>
public abstract class RobberyFloorTest : WorkerFloorTest
{
    protected static readonly Vector3 Entry = new(0, 0, -15);

    protected RobberySystem Robbery => Bootstrap.GetSystem<RobberySystem>();

    protected SecuritySystem Security => Bootstrap.GetSystem<SecuritySystem>();

    protected RobberyScreenUI RobberyScreen => UIManager.GetUIScreen<RobberyScreenUI>();

    protected SecurityScreenUI SecurityScreen => UIManager.GetUIScreen<SecurityScreenUI>();

    /// <summary>The robbery's events in order, each with the seconds since the robbery began.</summary>
    protected List<(float At, string What)> Timeline { get; } = [];

    /// <summary>
    /// Amounts in the order they were deducted; the entry at the same index in DeductionTimes tells
    /// when.
    /// </summary>
    protected List<int> Deductions { get; } = [];

    /// <summary>Game times of the deductions.</summary>
    protected List<float> DeductionTimes { get; } = [];

    /// <summary>
    /// Set when the robbery begins. Until then it is zero, so Since and any earlier notes count
    /// from the start of game time.
    /// </summary>
    private float began;

    /// <summary>
    /// Null until StartRobbery makes the record, so safes can be built only after that call.
    /// </summary>
    protected ScriptableItem Cash { get; private set; } = null!;

    /// <summary>Starts the floor with the robbery at tutorial stage 9, a long cooldown and the street's points.</summary>
    protected void StartRobbery(params Type[] moreSystems)
    {
        TestServices.Start(typeof(FakeAnalytics));
        // The systems must be running before the lines below, which fetch the robbery and security
        // systems and set their fields.
        StartWorkers([typeof(RobberySystem), typeof(SecuritySystem), typeof(DangerSystem), .. moreSystems]);
        Player.TutorialStage = 9;
        var robbery = Robbery;
        // Together with the equally long NextRobberyDelay below, this keeps robberies from
        // starting by themselves during a test.
        robbery.robberyCooldown = 1000f;
        (robbery.robberyCut, robbery.robberyLength, robbery.minRobberyTime) = (0.3f, 10f, 5f);
        robbery.advertName = "RV_Police";
        robbery.thiefTemplate = MakeRobberTemplate("Thief", armed: false);
        robbery.banditTemplate = MakeRobberTemplate("Bandit", armed: true);
        MakePoint(LoansSystem.SpawnTag, Entry);
        MakePoint(ClientComponent.RemovePointTag, new Vector3(18, 0, -15));
        // The entry and exit points were made after the systems started, so the robbery has to
        // look them up now.
        robbery.UpdatePositions();
        Game.NextRobberyDelay = 1000f;
        Cash = MakeRecord(ItemType.Cash);
        // Four levels filling the bar in quarters: level 0 gives 0.25 and level 3 gives 1.
        Security.securityLevels = [.. Enumerable.Range(0, 4).Select(l => new SecurityLevel { FillAmount = (l + 1) / 4f })];
        // The start time is stored before the note is written, so "began" is logged at 0 and later
        // events are relative to it.
        RobberySystem.OnRobberyBegan += () => { began = Time.TimeSinceStart; Note("began"); };
        RobberySystem.OnRobberyStart += good => Note(good ? "start good" : "start bad");
        RobberySystem.OnRobberyRepelled += () => Note("repelled");
        RobberySystem.OnRobberyEnd += () => Note("end");
        RobberySystem.OnPoliceCalled += () => Note("police");
        RobberySystem.OnDeductMoney += Deductions.Add;
        RobberySystem.OnDeductMoney += _ => DeductionTimes.Add(Time.TimeSinceStart);
    }

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Screen(EGamestate.RobberyShared, typeof(RobberyScreenUI), screen => BuildRobberyScreen((RobberyScreenUI)screen));
        scene.Screen(EGamestate.SecurityShared, typeof(SecurityScreenUI), screen => BuildSecurityScreen((SecurityScreenUI)screen));
        gameplay.WithScreens(EGamestate.RobberyShared, EGamestate.SecurityShared);
    }

    /// <summary>A safe holding <paramref name="amount"/> with its drop zone at <paramref name="zone"/> and a looting point there.</summary>
    protected StorageComponent MakeLootedSafe(Vector3 zone, int amount, int capacity = 50, int uniqueId = 0)
    {
        // The safe and its looting point share the zone's position. Without the point it would be
        // an ordinary safe, which some tests place on purpose beside a looted one.
        var storage = MakeSafeAt(Cash, zone, capacity, uniqueId, amount);
        var point = new GameObject("Looting Point " + uniqueId);
        point.Transform.Position = zone;
        point.AddComponent<LootingPoint>();
        return storage;
    }

    /// <summary>
    /// The post is put together while inactive and switched on last, so its component wakes with
    /// the position, rotation and trigger box already in place. The facing is given in degrees and
    /// turned into radians, 90 becoming half of pi.
    /// </summary>
    protected Transform MakeBanditPost(Vector3 position, float facing = 90f)
    {
        var post = Inactive("Bandit Point");
        post.Transform.Position = position;
        post.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * MathF.PI / 180f);
        var box = post.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1, 2, 1);
        post.AddComponent<BanditPointComponent>();
        post.SetActive(true);
        return post.Transform;
    }

    /// <summary>
    /// The animator gets its parameters before the guard component is added and the object is
    /// switched on, so that the component finds each flag and trigger it may set.
    /// </summary>
    protected GuardComponent MakeGuard(Vector3 position)
    {
        var guard = MakeWalker("Guard", position);
        var animator = guard.GetComponentInChildren<Animator>(includeInactive: true)!;
        animator.AddParameter(HostageComponent.HostageFlag, AnimatorParameterType.Bool);
        animator.AddParameter("insultTrigger", AnimatorParameterType.Trigger);
        animator.AddParameter("sadTrigger", AnimatorParameterType.Trigger);
        animator.AddParameter(ClientComponent.HappyAnimationValue, AnimatorParameterType.Int);
        animator.AddParameter(ClientComponent.HappyTrigger, AnimatorParameterType.Trigger);
        var component = guard.AddComponent<GuardComponent>();
        guard.SetActive(true);
        return component;
    }

    /// <summary>The security upgrade at <paramref name="level"/>, registered by title, and another upgrade that weighs <paramref name="bankLevel"/>.</summary>
    protected UpgradeComponent MakeSecurityUpgrades(int level, int bankLevel)
    {
        // The security upgrade has a bank value of 0, so it adds nothing to the bank level. The
        // "Safe" upgrade carries it all: four levels at a quarter of bankLevel each, so 3 becomes
        // 4 x 0.75.
        var security = MakeLevelled(SecuritySystem.SecurityTitle, level, 0f);
        Game.UpgradablesData[SecuritySystem.SecurityTitle] = security;
        MakeLevelled("Safe", 4, bankLevel / 4f);
        return security;
    }

    /// <summary>Steps until <paramref name="seconds"/> have passed since the robbery began.</summary>
    protected void StepToRobberyTime(float seconds)
    {
        // Needs a robbery that has begun, as the time is measured from its start. If that time has
        // already passed, no step is taken.
        while (Time.TimeSinceStart - began < seconds)
            Engine.Step();
    }

    protected void StepSeconds(float seconds)
    {
        // Counts from the present moment, whereas StepToRobberyTime counts from the robbery's
        // beginning. Whole frames are stepped, so it can end slightly late.
        var end = Time.TimeSinceStart + seconds;
        while (Time.TimeSinceStart < end)
            Engine.Step();
    }

    protected float Since => Time.TimeSinceStart - began;

    protected void Note(string what) => Timeline.Add((Time.TimeSinceStart - began, what));

    protected List<string> Events() => [.. Timeline.Select(e => e.What)];

    /// <summary>
    /// Gives the time of the first event with this name and throws if none was logged, so a missing
    /// event fails the test here.
    /// </summary>
    protected float At(string what) => Timeline.First(e => e.What == what).At;

    private static UpgradeComponent MakeLevelled(string title, int level, float bankValue)
    {
        var upgrade = new GameObject(title).AddComponent<UpgradeComponent>();
        upgrade.title = title;
        upgrade.level = level;
        upgrade.startingLevel = level;
        upgrade.bankValue = bankValue;
        return upgrade;
    }

    /// <summary>
    /// Makes a template for either kind of robber from an ordinary walker. Both kinds carry a
    /// BanditComponent, and the armed flag decides whether it aims and has a danger zone or is a
    /// thief. Counting bandits therefore counts thieves too.
    /// </summary>
    private static GameObject MakeRobberTemplate(string name, bool armed)
    {
        var template = MakeWalker(name, Vector3.Zero);
        // The inactive parent keeps the template out of the game even after its own
        // SetActive(true) at the end. A copy made without that parent can be active.
        template.Transform.SetParent(Inactive("Templates").Transform, false);
        // Removed at once rather than at the end of the frame, so that no copy is made with the
        // walker's grab component still on it.
        EngineObject.DestroyImmediate(template.GetComponentInChildren<GrabComponent>(includeInactive: true));
        template.GetComponentInChildren<Animator>(includeInactive: true)!.AddParameter(BanditComponent.AimingFlag, AnimatorParameterType.Bool);
        template.AddComponent<Rigidbody>().IsKinematic = true;
        template.AddComponent<CapsuleCollider>().IsTrigger = true;
        template.AddComponent<BanditComponent>().isAiming = armed;
        if (armed)
        {
            var danger = new GameObject("Danger");
            danger.Transform.SetParent(template.Transform, false);
            // The danger zone is a child with its own trigger, separate from the capsule on the
            // robber's body.
            danger.AddComponent<SphereCollider>().IsTrigger = true;
            danger.AddComponent<DangerComponent>();
        }
        else
        {
            template.AddComponent<ThiefComponent>();
        }
        template.SetActive(true);
        return template;
    }

    private static void BuildRobberyScreen(RobberyScreenUI screen)
    {
        // The parts go under the screen's first child, which must already exist when this builder
        // runs.
        var root = screen.Transform.GetChild(0);
        screen.robberyTextTransform = UiParts.Element("Alarm", root);
        screen.buttonsPanel = UiParts.Element("Buttons", root);
        screen.policeButton = UiParts.MakeButton("Police", screen.buttonsPanel);
        screen.noadButton = UiParts.Element("No Video", screen.buttonsPanel).GameObject;
    }

    private static void BuildSecurityScreen(SecurityScreenUI screen)
    {
        var root = screen.Transform.GetChild(0);
        screen.mainPanel = UiParts.Element("Panel", root);
        var fill = UiParts.Element("Fill", screen.mainPanel);
        screen.fillerImage = fill.GameObject.AddComponent<Image>();
        // The animator sits on the fill itself and needs the "IsWarning" flag declared before the
        // screen can switch it.
        fill.GameObject.AddComponent<Animator>().AddParameter("IsWarning", AnimatorParameterType.Bool);
        screen.textLabel = UiParts.Element("Label", screen.mainPanel).GameObject.AddComponent<Text>();
        var window = UiParts.Element("Window", root);
        screen.windowImage = window.GameObject.AddComponent<Image>();
        screen.windowText = UiParts.Element("Window Text", window).GameObject.AddComponent<Text>();
    }
}
