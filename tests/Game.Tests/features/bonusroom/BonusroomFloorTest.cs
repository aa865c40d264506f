using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Bonusroom;

/// <summary>
/// Floor tests of the bonus room: the walking floor with the bonus room system and its screen, the player, and a
/// room west of the origin with its entry trigger, points, doors and bonus items of one record.
/// </summary>
public abstract class BonusroomFloorTest : CarrierFloorTest
{
    protected BonusroomSystem Bonus => Bootstrap.GetSystem<BonusroomSystem>();

    protected BonusroomScreenUI Screen => UIManager.GetUIScreen<BonusroomScreenUI>();

    protected PlayerComponent PlayerBody { get; private set; } = null!;

    protected StackComponent PlayerStack => PlayerBody.GetStack()!;

    protected ScriptableItem Jewel { get; private set; } = null!;

    /// <summary>Starts the floor with a room of <paramref name="items"/> jewels (5 + 3 money each) and the player at the origin.</summary>
    protected BonusroomComponent StartRoom(int items = 5, int playerCapacity = 10)
    {
        TestServices.Start(typeof(FakeAnalytics));
        StartWalkingFloor(typeof(BonusroomSystem));
        var bonus = Bonus;
        bonus.advertName = "RV_BonusRoom";
        bonus.roomCooldown = 60f;
        bonus.passiveCooldown = 1000f;
        bonus.activeCooldown = 1000f;
        Jewel = MakeRecord(ItemType.Jewelry, depositReward: 5, collectReward: 3);
        PlayerBody = MakePlayer(Vector3.Zero, capacity: playerCapacity);
        var room = MakeRoom(new Vector3(-6, 0, 0), items);
        Game.BonusRoom = null;
        bonus.OnInit();
        return room;
    }

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Screen(EGamestate.BonusRoom, typeof(BonusroomScreenUI), screen => BuildScreen((BonusroomScreenUI)screen));
        gameplay.WithScreens(EGamestate.BonusRoom);
    }

    protected BonusroomComponent MakeRoom(Vector3 position, int items)
    {
        var roomObject = Inactive("Bonus Room");
        roomObject.Transform.Position = position;
        var box = roomObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1, 2, 1);
        box.Center = new Vector3(2, 1, 0);
        var room = roomObject.AddComponent<BonusroomComponent>();
        room.itemsRoot = Child(roomObject, "Items", Vector3.Zero);
        for (var i = 0; i < items; i++)
        {
            var item = Items.CreateItem(Jewel, room.itemsRoot);
            item.Transform.LocalPosition = new Vector3(0, 0, i * 0.5f);
            item.GameObject.AddComponent<BonusItemComponent>();
            item.GameObject.AddComponent<SphereCollider>().IsTrigger = true;
        }
        room.exitPoint = Child(roomObject, "Exit", new Vector3(3, 0, 0));
        room.bubblePoint = Child(roomObject, "Bubble", new Vector3(0, 3, 0));
        room.leftDoor = Child(roomObject, "Left Door", new Vector3(1.5f, 0, -1));
        room.rightDoor = Child(roomObject, "Right Door", new Vector3(1.5f, 0, 1));
        room.doorTime = 0.2f;
        roomObject.SetActive(true);
        return room;
    }

    /// <summary>The player's body enters or leaves the room's entry trigger, as the trigger reports it.</summary>
    protected void EnterEntry(BonusroomComponent room) => room.OnZoneEntered.Invoke(PlayerBody.GetComponent<Collider>()!);

    protected void ExitEntry(BonusroomComponent room) => room.OnZoneExited.Invoke(PlayerBody.GetComponent<Collider>()!);

    protected void PressEnter() => Assert.True(Screen.enterButton!.Press());

    /// <summary>Lets every waiting item come back at once; the next one to leave waits long.</summary>
    protected void RegenerateAll()
    {
        // Quickly until the last one, which sets the next return far away.
        Bonus.passiveCooldown = 0f;
        StepUntil(() => Bonus.GetWaitingItems().Count <= 1, 2, "all but one item back");
        Bonus.passiveCooldown = 1000f;
        StepUntil(() => Bonus.GetWaitingItems().Count == 0, 2, "every item back");
    }

    protected static Transform Child(GameObject parent, string name, Vector3 local)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = local;
        return child.Transform;
    }

    private static void BuildScreen(BonusroomScreenUI screen)
    {
        var root = screen.Transform.GetChild(0);
        screen.panelAnchor = UiParts.Element("Panel", root);
        screen.enterButton = UiParts.MakeButton("Enter", screen.panelAnchor);
        screen.enterPreset = UiParts.Element("Free", screen.enterButton.Transform).GameObject;
        screen.advertPreset = UiParts.Element("Video", screen.enterButton.Transform).GameObject;
        screen.noadvertPreset = UiParts.Element("No Video", screen.enterButton.Transform).GameObject;
        screen.barAnchor = UiParts.Element("Bar", root);
        screen.fillerBar = UiParts.Element("Fill", screen.barAnchor).GameObject.AddComponent<Image>();
        screen.timeText = UiParts.Element("Time", screen.barAnchor).GameObject.AddComponent<Text>();
        screen.bubbleRect = UiParts.Element("Bubble", root);
        UiParts.Element("Bubble Time", screen.bubbleRect).GameObject.AddComponent<Text>();
        screen.secondsKey = "";
    }
}
