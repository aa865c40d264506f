using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Floor;

/// <summary>The road of one deposit, on the simulated clock: a client comes, the player takes its items and drops them into a safe.</summary>
public sealed class DepositRoadTests : CarrierFloorTest
{
    protected override void ConfigureScene(TestScene scene, StateSpec gameplay) =>
        scene.Screen(EGamestate.Gameplay, typeof(GameplayScreenUI));

    [Fact]
    public void ASpawnedClientsItemsReachTheMoneyCounterThroughThePlayersStackAndASafe()
    {
        StartWalkingFloor(typeof(InputSystem));
        var cash = MakeRecord(ItemType.Cash, depositReward: 7);
        Items.defaultItemConfig = cash;
        var safe = MakeStorage(cash, startingCapacity: 40);
        var zone = MakeZone(safe);
        zone.Transform.Position = new Vector3(-8, 0, -4);
        var zoneBox = zone.GameObject.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(3, 2, 3);
        MakePoint(ClientsSystem.SpawnPointTag, new Vector3(0, 0, 12));
        MakePoint(ClientComponent.RemovePointTag, new Vector3(15, 0, 15));
        MakeQueue(new Vector3(0, 0, -4), startItems: 24);
        Clients.OnInit();
        Queues.OnInit();
        Clients.clientTemplate = MakeClientTemplate();
        Clients.newClientCooldown = 60f;
        var player = MakePlayer(new Vector3(6, 0, -4), capacity: 10);
        var joystickObject = new GameObject("Joystick");
        joystickObject.AddComponent<RectTransform>();
        joystickObject.AddComponent<CustomJoystick>();
        Bootstrap.GetSystem<InputSystem>().OnInit();

        StepUntil(() => ClientComponent.Hashset.Count == 1, 1, "a client comes");
        var client = ClientComponent.Hashset.First();
        var brought = client.GetStack()!.GetContents().Count;
        Assert.InRange(brought, 3, 4);
        StepUntil(client.AtEndOfPath, 10, "the client stands at the counter");

        Input.Feed.KeyDown(Key.A);
        StepUntil(() => player.GetStack()!.GetContents().Count == brought, 3, "the player takes the client's items");
        StepUntil(() => player.Transform.Position.X <= -8f, 3, "the player walks into the drop zone");
        Input.Feed.KeyUp(Key.A);
        StepUntil(() => player.GetStack()!.GetContents().Count == 0, 2, "every item goes into the safe");

        Assert.Equal(brought, safe.GetAmount());
        Assert.Equal(7 * brought, Items.GetItemAmount(ItemType.Salary));
        Assert.Contains($"\"ItemData\":[{7 * brought},", SavedText());
        Assert.Single(Sdk.AdBreakRequests);
        Assert.Null(client.GetQueueTransform());
    }
}
