/*
 * Shared base for the loan tests: it starts the loans and officer systems and builds the scene
 * objects they work on. A test calls StartLoans once, then makes desks, which may bring an
 * officer, and moves a loan along with ArriveWithLoan, EnterZone and ExitZone in place of real
 * walking and triggers. StepSeconds advances the engine clock, and LoanStatuses reads back the
 * analytics recorded on the way. The template and panel builders supply the fields that a scene
 * would otherwise have filled in.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Loans;

/// <summary>
/// Floor tests of loans: the loans panel with its holders, the loans and officers systems, a desk with its pile, zone,
/// points and officer, the applicant and bubble templates, and the street's spawn and exit points.
/// </summary>
public abstract class LoansFloorTest : WorkerFloorTest
{
    protected LoansSystem Loans => Bootstrap.GetSystem<LoansSystem>();

    protected CreditorSystem Creditors => Bootstrap.GetSystem<CreditorSystem>();

    protected LoansScreenUI Panel => UIManager.GetUIScreen<LoansScreenUI>();

    /// <summary>Starts the walking floor with both systems; draws are fixed to one value each unless changed.</summary>
    protected void StartLoans()
    {
        // The fake analytics service is started before the systems, so loan events sent by them
        // are recorded for LoanStatuses.
        TestServices.Start(typeof(FakeAnalytics));
        StartWorkers(typeof(LoansSystem), typeof(CreditorSystem));
        var loans = Loans;
        loans.advertName = "RV_LoanSkip";
        // A cooldown of 1000 s spaces automatic applicants far beyond the time these tests step
        // through; a test of the spawning sets its own. In the ranges below the upper end is
        // excluded, so (3, 4) draws 3.
        loans.applicantSpawnCooldown = 1000f;
        (loans.minRequiredItems, loans.maxRequiredItems) = (3, 4);
        (loans.minReturnModifier, loans.maxReturnModifier) = (2, 3);
        (loans.minWaitTime, loans.maxWaitTime) = (10, 11);
        loans.applicantTemplate = MakeApplicantTemplate();
        loans.cooldownTemplate = MakeCooldownTemplate();
        loans.itemBubbleTemplate = MakeItemBubbleTemplate();
        // Both tagged points have to exist before UpdatePositions is called at the end.
        MakePoint(LoansSystem.SpawnTag, new Vector3(0, 0, 15));
        MakePoint(ClientComponent.RemovePointTag, new Vector3(0, 0, 18));
        loans.UpdatePositions();
    }

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        // The panel is built in the screen's setup callback, so its texts and buttons are in place
        // before a test shows an offer.
        scene.Screen(EGamestate.LoansShared, typeof(LoansScreenUI), screen => BuildPanel((LoansScreenUI)screen));
        gameplay.WithScreens(EGamestate.LoansShared);
    }

    /// <summary>A desk at <paramref name="position"/>: the applicant point 2 m in front (+z), the zone around it, the pile beside it, and an officer at the desk when asked.</summary>
    protected LoandeskComponent MakeDesk(Vector3 position, int uniqueId = 1, bool withOfficer = false, int officerCapacity = 5)
    {
        // The desk stays inactive until every reference is set, and is switched on last, so its
        // components wake up with pile, zone, points and officer in place.
        var deskObject = Inactive("Desk " + uniqueId);
        deskObject.Transform.Position = position;
        var desk = deskObject.AddComponent<LoandeskComponent>();
        desk.uniqueID = uniqueId;
        // Child positions are local to the desk: for a desk at z -5 this point lies at z -3.
        desk.applicantPoint = Child(deskObject, "Applicant Point", new Vector3(0, 0, 2));
        desk.applicantPoint.GameObject.Tag = ApplicantComponent.ApplicantPointTag;
        var pointBox = desk.applicantPoint.GameObject.AddComponent<BoxCollider>();
        pointBox.IsTrigger = true;
        pointBox.Size = new Vector3(1, 2, 1);
        desk.creditorPoint = Child(deskObject, "Creditor Point", new Vector3(0, 0, 1));
        desk.cooldownPoint = Child(deskObject, "Cooldown Point", new Vector3(0, 3, 0));
        var pileObject = Inactive("Pile");
        pileObject.Transform.SetParent(deskObject.Transform, false);
        pileObject.Transform.LocalPosition = new Vector3(3, 0, 0);
        desk.pile = pileObject.AddComponent<PileComponent>();
        // Room enough for the returns in these tests; a test of a full pile lowers it.
        desk.pile.capacity = 20;
        pileObject.SetActive(true);
        var zoneObject = new GameObject("Loan Zone");
        zoneObject.Transform.SetParent(deskObject.Transform, false);
        zoneObject.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        var zoneBox = zoneObject.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        // Centred 1.5 m in front, the zone covers x -1.5 to 1.5 and z 0.5 to 2.5 from the desk.
        // Desks 2 m apart therefore overlap by 1 m, which the overlap tests depend on.
        zoneBox.Size = new Vector3(3, 2, 2);
        var zone = zoneObject.AddComponent<LoanzoneComponent>();
        // Desk and zone point at each other: the zone's events name the desk, and the desk reads
        // the stacks standing in its zone.
        zone.loandeskComponent = desk;
        desk.loanZone = zone;
        // Must follow the creditor point, because MakeOfficer places the officer at that point's
        // position.
        if (withOfficer)
            desk.creditor = MakeOfficer(desk, officerCapacity);
        deskObject.SetActive(true);
        return desk;
    }

    /// <summary>An officer standing at the desk's creditor point, its capacity upgrade at <paramref name="capacity"/>.</summary>
    protected CreditorComponent MakeOfficer(LoandeskComponent desk, int capacity)
    {
        var upgrade = new GameObject("Officer Upgrade").AddComponent<UpgradeComponent>();
        upgrade.startingLevel = 1;
        upgrade.level = 1;
        // At level 1 the upgrade yields its starting value, so this number is directly how many
        // items the officer can carry.
        upgrade.startingValue = capacity;
        var walker = MakeWalker("Officer", desk.creditorPoint!.Position);
        // Drop zones leave an officer alone (it deposits by itself): its box has no grab role.
        EngineObject.DestroyImmediate(walker.GetComponentInChildren<GrabComponent>(includeInactive: true));
        var officer = walker.AddComponent<CreditorComponent>();
        officer.loandeskComponent = desk;
        officer.upgradeComponent = upgrade;
        walker.SetActive(true);
        upgrade.InitializeUpgrades();
        return officer;
    }

    /// <summary>Sends an applicant with a loan to <paramref name="desk"/> and lets it arrive, as the spawn and walk would.</summary>
    protected ApplicantComponent ArriveWithLoan(LoandeskComponent desk, LoanData loan)
    {
        // The loan and the desk are set before the desk is occupied, and activation comes last
        // because it opens the offer, which needs both. A test that wants something to happen
        // between occupying and arriving has to write these calls out itself.
        var applicant = Loans.CreateApplicant()!;
        applicant.SetLoan(loan);
        applicant.SetLoandesk(desk);
        desk.OccupyWith(applicant);
        Loans.ActivateApplicant(applicant);
        return applicant;
    }

    /// <summary>
    /// The kind is taken from the item, so the two fields cannot disagree.
    /// </summary>
    protected static LoanData Loan(ScriptableItem item, int required, int modifier = 2, int wait = 10) =>
        new() { Item = item, ItemType = item.ItemType, RequiredItems = required, ReturnModifier = modifier, WaitTime = wait };

    /// <summary>The player enters the desk's zone (the zone's own event and stack set, as the trigger does).</summary>
    protected static void EnterZone(LoandeskComponent desk, StackComponent stack)
    {
        // The event goes out before the stack joins the set, so listeners run while the zone does
        // not list it yet. The payout draws on the stacks in this set.
        LoanzoneComponent.OnZoneEnter.Invoke(desk, stack.Transform);
        desk.GetLoanzone()!.GetStacks().Add(stack);
    }

    protected static void ExitZone(LoandeskComponent desk, StackComponent stack)
    {
        // In the same order as entering, listeners run while the leaving stack is still in the
        // set.
        LoanzoneComponent.OnZoneExit.Invoke(desk, stack.Transform);
        desk.GetLoanzone()!.GetStacks().Remove(stack);
    }

    protected void StepSeconds(float seconds)
    {
        // Runs whole frames until the clock reaches the end, so it can overshoot by part of a
        // frame; tests leave a margin around their limits. Zero seconds runs no frame.
        var end = Time.TimeSinceStart + seconds;
        while (Time.TimeSinceStart < end)
            Engine.Step();
    }

    /// <summary>
    /// Keeps the order in which the events were sent, so tests can compare the whole list.
    /// </summary>
    protected static List<string> LoanStatuses() =>
        [.. FakeAnalytics.Events.Where(e => e.Name == "loan").Select(e => (string)e.Parameters["status"])];

    private static Transform Child(GameObject parent, string name, Vector3 local)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = local;
        return child.Transform;
    }

    private static GameObject MakeApplicantTemplate()
    {
        var template = MakeWalker("Applicant", Vector3.Zero);
        // The template's own flag is switched on below, but its parent stays inactive, so the
        // template itself does not act as an applicant on the floor.
        template.Transform.SetParent(Inactive("Templates").Transform, false);
        template.AddComponent<ApplicantComponent>();
        // Kinematic and trigger: the applicant is moved by its walking and not by forces, yet
        // still sets off the trigger boxes it walks into.
        template.AddComponent<Rigidbody>().IsKinematic = true;
        template.AddComponent<CapsuleCollider>().IsTrigger = true;
        template.SetActive(true);
        return template;
    }

    private static GameObject MakeCooldownTemplate()
    {
        // The template is left inactive, so a test that clones it directly has to switch the clone
        // on.
        var template = Inactive("Cooldown Bubble");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        var bubble = template.AddComponent<CooldownBubbleUI>();
        bubble.mainImage = template.GetComponent<Image>();
        bubble.mainButton = template.AddComponent<Button>();
        bubble.mainText = UiParts.Element("Time", template.Transform).GameObject.AddComponent<Text>();
        bubble.advertIconObject = UiParts.Element("Video Icon", template.Transform).GameObject;
        // Three different sprite names let a test tell from the image which look is applied.
        bubble.freeBubble = new BubbleData { BubbleSprite = "bubble_free" };
        bubble.advertBubble = new BubbleData { BubbleSprite = "bubble_video" };
        bubble.defaultBubble = new BubbleData { BubbleSprite = "bubble" };
        return template;
    }

    private static GameObject MakeItemBubbleTemplate()
    {
        var template = Inactive("Item Bubble");
        template.AddComponent<RectTransform>();
        var bubble = template.AddComponent<ItemBubbleUI>();
        // Only the icon and the text are needed; the text is what tests read as "2/3".
        bubble.mainIcon = UiParts.Element("Icon", template.Transform).GameObject.AddComponent<Image>();
        bubble.mainText = UiParts.Element("Amount", template.Transform).GameObject.AddComponent<Text>();
        return template;
    }

    private static void BuildPanel(LoansScreenUI screen)
    {
        var root = screen.Transform.GetChild(0);
        var panel = UiParts.Element("Main Panel", root);
        panel.AnchoredPosition = new Vector2(0, 200);
        screen.mainPanel = panel;
        screen.itemIcon = UiParts.Element("Icon", panel).GameObject.AddComponent<Image>();
        screen.mainText = UiParts.Element("Main", panel).GameObject.AddComponent<Text>();
        screen.timeText = UiParts.Element("Time", panel).GameObject.AddComponent<Text>();
        screen.benefitText = UiParts.Element("Benefit", panel).GameObject.AddComponent<Text>();
        screen.acceptButton = UiParts.MakeButton("Accept", panel);
        screen.rejectButton = UiParts.MakeButton("Reject", panel);
        // The two holders hang beside the main panel and not inside it, so bubbles do not depend
        // on the panel being shown.
        screen.timersHolder = UiParts.Element("Timers", root);
        screen.bubblesHolder = UiParts.Element("Bubbles", root);
        // Filled with the verb, the number and the item's name, this gives "Lend 7 Cash".
        screen.mainTextFormat = "{0} {1} {2}";
        screen.lendKey = "Lend";
    }
}
