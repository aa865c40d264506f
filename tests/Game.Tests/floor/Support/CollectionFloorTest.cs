using System.Numerics;
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Floor.Support;

/// <summary>
/// Floor tests of collection: the collection panel with all its widgets, the collection system, a walkable floor,
/// and builders for the zone, collector spawn and exit points and the collector template.
/// </summary>
public abstract class CollectionFloorTest : CarrierFloorTest
{
    protected CollectionSystem Collection => Bootstrap.GetSystem<CollectionSystem>();

    protected CollectionScreenUI Panel => UIManager.GetUIScreen<CollectionScreenUI>();

    /// <summary>Starts the walking floor with the collection system; its skip placement is "RV_Collection".</summary>
    protected void StartCollection(params Type[] moreSystems)
    {
        StartWalkingFloor([typeof(CollectionSystem), .. moreSystems]);
        Collection.advertName = "RV_Collection";
    }

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Screen(EGamestate.CollectionShared, typeof(CollectionScreenUI), screen => BuildPanel((CollectionScreenUI)screen));
        gameplay.WithScreens(EGamestate.CollectionShared);
    }

    /// <summary>A collection zone (a 2 x 2 trigger) at <paramref name="position"/>; the system looks it up again.</summary>
    protected CollectionComponent MakeCollectionZone(Vector3 position, int cooldownTime = 60)
    {
        var zoneObject = Inactive("Collection Zone");
        zoneObject.Transform.Position = position;
        var zone = zoneObject.AddComponent<CollectionComponent>();
        zone.cooldownTime = cooldownTime;
        var bubble = new GameObject("Bubble");
        bubble.Transform.SetParent(zoneObject.Transform, false);
        bubble.Transform.LocalPosition = new Vector3(0, 3, 0);
        zone.bubbleTransform = bubble.Transform;
        var box = zoneObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        zoneObject.SetActive(true);
        Collection.UpdatePositions();
        return zone;
    }

    /// <summary>The collectors' entry point and, when given, a street exit; the system looks the points up again.</summary>
    protected void MakeCollectorPoints(Vector3 spawn, Vector3? exit = null)
    {
        MakePoint(CollectionSystem.SpawnTag, spawn);
        if (exit is { } exitPosition)
            MakePoint(CollectionSystem.ExitTag, exitPosition);
        Collection.UpdatePositions();
    }

    /// <summary>Sets the system's collector template: an agent-walked body with a stack, and a trigger that meets zones.</summary>
    protected GameObject UseCollectorTemplate(float speed = 6f)
    {
        var template = Inactive("Collector");
        var agent = template.AddComponent<NavigationAgent>();
        agent.Speed = speed;
        agent.Acceleration = 100f;
        agent.StoppingDistance = 0.05f;
        template.AddComponent<MoveComponent>().speed = speed;
        template.AddComponent<StackComponent>();
        template.AddComponent<CollectorComponent>();
        template.AddComponent<Rigidbody>().IsKinematic = true;
        var body = template.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        Collection.collectorTemplate = template;
        return template;
    }

    private static void BuildPanel(CollectionScreenUI screen)
    {
        var root = screen.Transform.GetChild(0);
        var panel = UiParts.Element("Main Panel", root);
        panel.AnchoredPosition = new Vector2(0, 200);
        screen.mainPanel = panel;
        screen.mainText = UiParts.Element("Reward", panel).GameObject.AddComponent<Text>();
        screen.currencyHolder = UiParts.Element("Money Icon", panel);
        screen.bagIcon = UiParts.Element("Bag", panel);
        screen.claimButton = UiParts.MakeButton("Claim", panel);
        screen.advertButton = UiParts.MakeButton("Advert", panel);
        screen.waitingButton = UiParts.MakeButton("Waiting", panel);
        screen.noadvertButton = UiParts.MakeButton("No Advert", panel);
        screen.norvskipButton = UiParts.MakeButton("Free Skip", panel);
        screen.graySprite = "claim_gray";
        screen.greenSprite = "claim_green";
        var bubble = UiParts.Element("Bubble", root);
        UiParts.Element("Label", bubble).GameObject.AddComponent<Text>();
        screen.bubbleRect = bubble;
        screen.ReviewModeTextNormal = UiParts.Element("Review Advert", screen.advertButton.Transform);
        screen.ReviewModeTextNoNormal = UiParts.Element("Review No Advert", screen.noadvertButton.Transform);
    }
}
